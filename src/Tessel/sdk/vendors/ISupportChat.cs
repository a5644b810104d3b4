using Tessel.Platform;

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

/// <summary>
/// The desktop form. It starts at <see cref="Init"/> and then tells the registered receiver so, on a later frame, with
/// "OnAIHelpInitialized"; it keeps the player's details; the FAQ and conversation views are the game's own message box
/// saying who support would talk to, as no chat agent is reached from this build. Calls before the start are dropped
/// with a warning, as the chat cannot open yet.
/// </summary>
public sealed class LocalSupportChat : ISupportChat
{
    public const string INITIALIZED = "inited";
    public const string TITLE = "Support";

    private string? m_InitReceiver;
    private string? m_AppId;

    public bool Started => !string.IsNullOrEmpty(m_AppId);

    /// <summary>The player's details as last set: name, server, ztid, game uid, VIP level, whether they paid, language.</summary>
    public (string Name, string Server, string Ztid, string Uid, string Vip, bool Paid, string Language)? User { get; private set; }

    /// <summary>The player whose unread messages would be fetched.</summary>
    public string? UnreadFetchUid { get; private set; }

    public void RegisterInitializationCallback(string objectName) => m_InitReceiver = objectName;

    // No agent ever writes from this build, so the message-arrived receiver is never called.
    public void RegisterMessageArrivedCallback(string objectName)
    {
    }

    public void Init(string appId)
    {
        if (string.IsNullOrEmpty(appId))
            return;
        m_AppId = appId;
        if (m_InitReceiver != null)
            VendorMail.Send(m_InitReceiver, "OnAIHelpInitialized", INITIALIZED);
    }

    public void setUserInfo(string userName, string serverId, string ztid, string gameUid, string? cityLevel, string vipLevel, int isPaidUser, string userLanguage) =>
        User = (userName, serverId, ztid, gameUid, vipLevel, isPaidUser != 0, userLanguage);

    public void ShowFAQs() => Show("The questions players ask most are answered on the game's support pages.");

    public void ShowElva(string playerName, string playerUid, string serverId, string showConversationFlag) =>
        Show("Support would talk with " + playerName + " (" + playerUid + ") on server " + serverId + ", but no chat agent is reached from this build.");

    public void ShowConversation(string playerUid) =>
        Show("Support would open the conversation of player " + playerUid + ", but no chat agent is reached from this build.");

    public void SetUnreadMessageFetchUid(string playerUid) => UnreadFetchUid = playerUid;

    private void Show(string message)
    {
        if (!Started)
        {
            LogMgr.LogWarning("[SupportChat] the chat is not started");
            return;
        }
        if (SDKManager.Instance is { } sdk)
            sdk.plat.MessageBox(QVJson.Write(new OrderedDictionary<string, object?> { ["title"] = TITLE, ["message"] = message }));
        else
            LogMgr.LogWarning("[SupportChat] " + message);
    }
}
