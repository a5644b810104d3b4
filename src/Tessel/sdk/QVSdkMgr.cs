// TODO: the publisher SDK's full manager (configuration, start-up, the loading funnel's timing and analytics) replaces
// this file; only the loading steps that the Lua host reports are here.

/// <summary>The publisher SDK glue.</summary>
public sealed class QVSdkMgr : MonoSingleton<QVSdkMgr>
{
    /// <summary>Marks the start of a loading step when the manager exists.</summary>
    public static void BeginLoadingEvent(QV_LOADING_EVENT step) => Instance?.beginLoadingEvent(step);

    /// <summary>Reports the end of a loading step when the manager exists.</summary>
    public static void EndLoadingEvent(QV_LOADING_EVENT step) => Instance?.endLoadingEvent(step);

    // TODO: record the real time since start-up as the step's start.
    public void beginLoadingEvent(QV_LOADING_EVENT step)
    {
    }

    // TODO: report the step and its duration to the publisher analytics.
    public void endLoadingEvent(QV_LOADING_EVENT step)
    {
    }
}
