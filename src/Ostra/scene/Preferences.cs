using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OstraEngine;

/// <summary>
/// The player's settings as ints, floats and strings by key, kept in the persistent folder. Saving writes a
/// temporary file and moves it over the old one, so a crash leaves either the old file or the new one.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var value) && value is float number ? number : defaultValue;

    public static string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public static void SetInt(string key, int value) => values[key] = value;

    public static void SetFloat(string key, float value) => values[key] = value;

    public static void SetString(string key, string value) => values[key] = value ?? "";

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static void DeleteKey(string key) => values.Remove(key);

    /// <summary>Writes every value to the persistent folder.</summary>
    public static void Save()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int number:
                    ints[key] = number;
                    break;
                case float number:
                    floats[key] = number.ToString("R", CultureInfo.InvariantCulture);
                    break;
                case string text:
                    strings[key] = text;
                    break;
            }
        }
        var document = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        var path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        // The preferences hold login identifiers: the file is readable and writable by its owner only, from its creation on.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temporary, new System.Text.UTF8Encoding(false), options))
            writer.Write(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads the saved values; a missing file gives none, a damaged one is logged and gives none.</summary>
    internal static void Load()
    {
        values.Clear();
        var path = FilePath;
        if (!File.Exists(path))
            return;
        try
        {
            var document = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            foreach (var (key, node) in document["ints"]!.AsObject())
                values[key] = node!.GetValue<int>();
            foreach (var (key, node) in document["floats"]!.AsObject())
                values[key] = float.Parse(node!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture);
            foreach (var (key, node) in document["strings"]!.AsObject())
                values[key] = node!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            values.Clear();
            Log.Warning($"{path}: the preferences cannot be read and start empty ({e.Message}).");
        }
    }

    internal static void Reset() => values.Clear();
}
