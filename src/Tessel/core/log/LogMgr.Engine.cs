public partial class LogMgr
{
    // TODO: hand these lines to OstraEngine.Log (info, warning and error, with the context object) once the
    // scene core has it; until then they go to standard error so that nothing is lost.
    internal static void EngineInfo(string text, object? context) => Console.Error.WriteLine(text);

    internal static void EngineWarning(string text, object? context) => Console.Error.WriteLine(text);

    internal static void EngineError(string text, object? context) => Console.Error.WriteLine(text);
}
