using OstraEngine;
using Tessel.Json;

/// <summary>
/// As a component, the log manager's only work is to read the developer's override of the level, the file
/// "debug.cfg" in the persistent data folder, once it wakes. The start-up reads it before anything else runs (see
/// <see cref="ReadConfig()"/>), so that the level holds from the process's first line; waking then finds it read.
/// </summary>
public partial class LogMgr : MonoSingleton<LogMgr>
{
    // The data folder whose file has been read; each folder's file is read once.
    private static string? s_ConfigFolder;

    protected override void Awaking() => ReadConfig();

    /// <summary>Sets the level from "debug.cfg" in the persistent data folder, unless that folder's file has been read.</summary>
    public static void ReadConfig() => ReadConfig(Application.PersistentDataPath);

    /// <summary>Sets the level from "debug.cfg" in the folder, unless it has been read; without the file nothing changes.</summary>
    public static void ReadConfig(string folder)
    {
        if (s_ConfigFolder == folder)
            return;
        s_ConfigFolder = folder;
        var path = folder + "/debug.cfg";
        if (File.Exists(path))
            ReadConfigFile(path);
    }

    // A file without a readable integer "logLevel" is reported and leaves the level as it was.
    private static void ReadConfigFile(string path)
    {
        var text = "";
        try
        {
            text = File.ReadAllText(path);
            var config = JsonVariant.Parse(text);
            if (config is JsonMap { } map && map["logLevel"] is JsonNumber { kind: JsonNumber.Kind.Int64 } level
                && level.longValue is >= int.MinValue and <= int.MaxValue)
            {
                logLevel = (LogLevel)(int)level.longValue;
                return;
            }
            E("{0}: \"logLevel\" must be an integer member of a JSON object", path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            E("{0}", JsonPlace.Describe(path, failure, System.Text.Encoding.UTF8.GetBytes(text)));
        }
    }

    public static void I(EngineObject? context, string format, params object?[] args)
    {
        if (Passes(LogLevel.I))
            EngineInfo(InfoLine(format, args), context);
    }

    public static void D(EngineObject? context, string format, params object?[] args)
    {
        if (Passes(LogLevel.D))
            EngineInfo(Fill(format, args), context);
    }

    public static void W(EngineObject? context, string format, params object?[] args)
    {
        if (Passes(LogLevel.W))
            EngineWarning(Fill(format, args), context);
    }

    public static void E(EngineObject? context, string format, params object?[] args)
    {
        if (Passes(LogLevel.E))
            EngineError(Fill(format, args), context);
    }

    public static void Log(LogLevel level, EngineObject? context, string format, params object?[] args)
    {
        switch (level)
        {
            case LogLevel.I: I(context, format, args); break;
            case LogLevel.D: D(context, format, args); break;
            case LogLevel.W: W(context, format, args); break;
            case LogLevel.E: E(context, format, args); break;
        }
    }
}
