namespace com.velmora.sdk;

/// <summary>What the game uses of the support-chat vendor.</summary>
public interface ISupportChat
{
    void RegisterInitializationCallback(string objectName);
    void RegisterMessageArrivedCallback(string objectName);
    void Init(string appId);
    void setUserInfo(string userName, string serverId, string ztid, string gameUid, string? cityLevel, string vipLevel, int isPaidUser, string userLanguage);
    void ShowFAQs();
    void ShowElva(string playerName, string playerUid, string serverId, string showConversationFlag);
    void ShowConversation(string playerUid);
    void SetUnreadMessageFetchUid(string playerUid);
}

/// <summary>The desktop form: every call is a log line; no chat opens and nothing is sent.</summary>
public sealed class LoggedSupportChat : ISupportChat
{
    private static void Note(string call) => LogMgr.Log("[SupportChat] " + call + " (support chat is not available on this build)");

    public void RegisterInitializationCallback(string objectName) => Note("RegisterInitializationCallback " + objectName);
    public void RegisterMessageArrivedCallback(string objectName) => Note("RegisterMessageArrivedCallback " + objectName);
    public void Init(string appId) => Note("Init");
    public void setUserInfo(string userName, string serverId, string ztid, string gameUid, string? cityLevel, string vipLevel, int isPaidUser, string userLanguage) =>
        Note("setUserInfo");
    public void ShowFAQs() => Note("ShowFAQs");
    public void ShowElva(string playerName, string playerUid, string serverId, string showConversationFlag) => Note("ShowElva");
    public void ShowConversation(string playerUid) => Note("ShowConversation");
    public void SetUnreadMessageFetchUid(string playerUid) => Note("SetUnreadMessageFetchUid");
}
