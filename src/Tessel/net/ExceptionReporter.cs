using OstraEngine;
using Tessel.Util;

namespace Tessel.NetEngine;

/// <summary>
/// Collects the distinct errors and exceptions of the engine's log and posts them, oldest first, one per period,
/// to the report address through the "HTTP" handler.
/// </summary>
public class ExceptionReporter : MonoSingleton<ExceptionReporter>
{
    public const string TAG = "report";
    public const float TIMEOUT = 60;

    public string reportUri = "";
    public TimeCounter m_ErrChkCounter = new(60);
    private readonly Dictionary<string, string> m_ReportParams = [];
    private readonly Queue<string> m_ErrorTrace = new();

    public void SetParam(string key, string value) => m_ReportParams[key] = value;

    protected override void Awaking() => Log.MessageLogged += OnLogged;

    protected override void Destroying() => Log.MessageLogged -= OnLogged;

    protected override void Update()
    {
        if (m_ErrChkCounter.Count(Time.UnscaledDeltaTime))
            ReportException();
    }

    private void OnLogged(LogMessage message) => CatchingException(message.Text, message.StackTrace, message.Level);

    /// <summary>Queues an error or exception once, however often it is logged.</summary>
    public void CatchingException(string condition, string stackTrace, LogLevel type)
    {
        if (type is not (LogLevel.Error or LogLevel.Exception))
            return;
        var text = condition + "\n" + stackTrace;
        if (!m_ErrorTrace.Contains(text))
            m_ErrorTrace.Enqueue(text);
    }

    /// <summary>Posts the oldest queued text; nothing while there is no address or no networking manager.</summary>
    public void ReportException()
    {
        if (m_ErrorTrace.Count == 0 || string.IsNullOrEmpty(reportUri) || NetworkMgr.Inst is not { } manager)
            return;
        var text = m_ErrorTrace.Dequeue();
        var body = LibNetwork.KeyValue2Param(m_ReportParams) + "error=" + LibNetwork.Escape(text);
        manager.GetHttpHandler("HTTP").StartPost(TAG, reportUri, System.Text.Encoding.UTF8.GetBytes(body), null, TIMEOUT);
    }
}
