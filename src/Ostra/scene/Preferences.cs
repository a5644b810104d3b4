using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstraEngine;

/// <summary>
/// The player's settings as ints, floats and strings by key, kept in the persistent folder. A save replaces the file
/// whole, so a crash leaves either the old file or the new one.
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
        var file = new PreferencesFile();
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int number:
                    file.Ints[key] = number;
                    break;
                case float number:
                    file.Floats[key] = number.ToString("R", CultureInfo.InvariantCulture);
                    break;
                case string text:
                    file.Strings[key] = text;
                    break;
            }
        }
        // The preferences hold login identifiers: the file is readable and writable by its owner only.
        WholeFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, file, PreferencesJson.Default.PreferencesFile),
            UnixFileMode.UserRead | UnixFileMode.UserWrite);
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
            PreferencesFile? file;
            using (var stream = File.OpenRead(path))
                file = JsonSerializer.Deserialize(stream, PreferencesJson.Default.PreferencesFile);
            if (file is null)
                throw new JsonException("the file holds null");
            foreach (var (key, number) in file.Ints ?? [])
                values[key] = number;
            foreach (var (key, number) in file.Floats ?? [])
                values[key] = float.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
            foreach (var (key, text) in file.Strings ?? [])
                values[key] = text ?? "";
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentNullException)
        {
            values.Clear();
            Log.Warning($"{path}: the preferences cannot be read and start empty ({e.Message}).");
        }
    }

    internal static void Reset() => values.Clear();
}

/// <summary>
/// The stored form: <c>{"ints": {"volume": 7}, "floats": {"sensitivity": "0.1"}, "strings": {"name": "..."}}</c>,
/// floats as invariant text so that they read back exactly.
/// </summary>
internal sealed class PreferencesFile
{
    public Dictionary<string, int> Ints { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Floats { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; init; } = new(StringComparer.Ordinal);
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(PreferencesFile))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
