using OstraEngine;

public partial class LogMgr
{
    // TODO: pass the context object along once the engine's Log can tie a line to an object.
    internal static void EngineInfo(string text, object? context) => OstraEngine.Log.Info(text);

    internal static void EngineWarning(string text, object? context) => OstraEngine.Log.Warning(text);

    internal static void EngineError(string text, object? context) => OstraEngine.Log.Error(text);
}
