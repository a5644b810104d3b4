using OstraEngine;

public partial class LogMgr
{
    internal static void EngineInfo(string text, object? context) => OstraEngine.Log.Info(text, context);

    internal static void EngineWarning(string text, object? context) => OstraEngine.Log.Warning(text, context);

    internal static void EngineError(string text, object? context) => OstraEngine.Log.Error(text, context);
}
