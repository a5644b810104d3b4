using com.velmora.sdk;

/// <summary>The game's own analytics agent: uploads every log it is given.</summary>
public sealed class CustomLogAgent : QVBaseLogAgent
{
    public override void logTrace(string logTag, int logNumber, string logMessage)
    {
        LogMgr.Log("[CustomLogAgent]: logTrace");
        upload(logTag, logNumber, logMessage);
    }
}
