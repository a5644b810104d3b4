using OstraEngine;
using Tessel.Json;

/// <summary>
/// As a component, the log manager's only work is to read the developer's override of the level, the file
/// "debug.cfg" in the persistent data folder, once it wakes.
/// </summary>
public partial class LogMgr : MonoSingleton<LogMgr>
{
    protected override void Awaking()
    {
        var path = Application.PersistentDataPath + "/debug.cfg";
        if (File.Exists(path))
            ReadConfig(path);
    }

    // A file without a readable integer "logLevel" is reported and leaves the level as it was.
    private static void ReadConfig(string path)
    {
        try
        {
            var config = JsonVariant.Parse(File.ReadAllText(path));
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
            E("{0}: {1}", path, failure.Message);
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
