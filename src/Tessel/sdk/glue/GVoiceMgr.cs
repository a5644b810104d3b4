/*
 * Wraps one voice engine as a singleton scene object and turns its events into Lua calls. Init
 * stores the identity from which JoinRoom later builds its authorisation buffer, so it has to come
 * first. JoinRoom returns only the engine's immediate code; the outcome of the entry arrives at
 * OnEnterRoomComplete, which switches the audio on and hands the result to SendVoiceEvent. The
 * join call and the later event handlers share m_RoomId.
 */
using System.Globalization;
using OstraEngine;
using Tessel;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// Voice chat: owns the voice engine's context, enters and leaves rooms with an authorisation made from the app key,
/// records, uploads, downloads and plays voice messages, polls the engine each frame, pauses it without focus, and
/// tells the script package "game/voice" of room entries and exits.
/// </summary>
public sealed class GVoiceMgr : MonoSingleton<GVoiceMgr>
{
    public const int MS_TIMEOUT = 15000;
    public const string LUA_SCRIPT = "game/voice";
    public const int OK = 0;
    public const int ERR_VOICE_RECORD_OPENFILE_ERR = 4101;

    /// <summary>
    /// Taken again from Vendor in Awaking. A Vendor set after that does not reach this manager,
    /// whose event handlers stay attached to the engine held here.
    /// </summary>
    private IVoiceEngine m_Context = Vendor;
    private string? m_AppId;
    private string? m_AppKey;
    private string? m_OpenId;
    /// <summary>
    /// Written by JoinRoom before the engine is asked and not cleared on leaving, so the exit
    /// handler can still name the room.
    /// </summary>
    private string? m_RoomId;
    /// <summary>The receiving and sending states that every room entry starts with.</summary>
    public bool m_EnablePlay = true;
    /// <summary>
    /// EnableVoiceRecv and EnableVoiceSend change the engine only, not these two fields, so the
    /// next successful entry returns to the values kept here.
    /// </summary>
    public bool m_EnableSend;

    static GVoiceMgr() => StaticState.Register(typeof(GVoiceMgr), static () => Vendor = new DesktopVoice());

    /// <summary>The voice engine that new managers take as their context.</summary>
    public static IVoiceEngine Vendor { get; set; } = new DesktopVoice();

    public static IVoiceEngine? context => Instance?.m_Context;

    public string? RoomId => m_RoomId;

    protected override void Awaking()
    {
        m_Context = Vendor;
        m_Context.EnterRoomComplete += OnEnterRoomComplete;
        m_Context.ExitRoomComplete += OnExitRoomComplete;
        m_Context.RoomDisconnect += OnRoomDisconnect;
    }

    protected override void Destroying()
    {
        base.Destroying();
        // The engine is also held by the static Vendor and can outlive this object; handlers left
        // attached would go on running on a destroyed manager.
        m_Context.EnterRoomComplete -= OnEnterRoomComplete;
        m_Context.ExitRoomComplete -= OnExitRoomComplete;
        m_Context.RoomDisconnect -= OnRoomDisconnect;
    }

    protected override void Update() => m_Context.Poll();

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus)
            m_Context.Resume();
        else
            m_Context.Pause();
    }

    /// <summary>
    /// The three values are stored before the engine answers, so they stay set even when it returns
    /// an error code.
    /// </summary>
    public int Init(string appId, string appKey, string openId)
    {
        m_AppId = appId;
        m_AppKey = appKey;
        m_OpenId = openId;
        return VerifyRet(m_Context.Init(appId, openId), null);
    }

    public int Uninit()
    {
        // With m_AppId null, JoinRoom refuses with -1 until the next Init.
        m_AppId = m_AppKey = m_OpenId = null;
        if (m_Context.IsRoomEntered())
            m_Context.ExitRoom();
        return VerifyRet(m_Context.Uninit(), null);
    }

    public int JoinRoom(int room, int type, int teamId)
    {
        if (m_AppId == null)
            return -1;
        m_RoomId = room.ToString(CultureInfo.InvariantCulture);
        var buffer = GetAuthBuffer(room);
        // A teamId of 0 means no team and enters the plain room. The engine gets the room as
        // decimal text, while the authorisation is made from the number itself.
        var result = teamId != 0 ? m_Context.EnterTeamRoom(m_RoomId, type, buffer, teamId, 0) : m_Context.EnterRoom(m_RoomId, type, buffer);
        return VerifyRet(result, null);
    }

    /// <summary>
    /// Being in no room counts as success, so callers may quit without checking first.
    /// </summary>
    public int QuitRoom() => m_Context.IsRoomEntered() ? VerifyRet(m_Context.ExitRoom(), null) : OK;

    public void EnableVoiceRecv(bool enable) => m_Context.EnableAudioRecv(enable);

    public void EnableVoiceSend(bool enable) => m_Context.EnableAudioSend(enable);

    public int StartRecording(string path) => m_Context.StartRecording(path);

    public int StopRecording() => m_Context.StopRecording();

    public int UploadRecordedFile(string path, int timeout) => m_Context.UploadRecordedFile(path);

    public int DownloadRecordedFile(string fileId, string path, int timeout) => m_Context.DownloadRecordedFile(fileId, path);

    /// <summary>
    /// A missing file is answered with 4101 here, without asking the engine.
    /// </summary>
    public int PlayRecordedFile(string path) => File.Exists(path) ? m_Context.PlayRecordedFile(path) : ERR_VOICE_RECORD_OPENFILE_ERR;

    public int StopPlayFile() => m_Context.StopPlayFile();

    /// <summary>
    /// Logs a code other than OK and returns it unchanged, so an engine call can be wrapped in
    /// place.
    /// </summary>
    public static int VerifyRet(int ret, object? param)
    {
        if (ret != OK)
        {
            if (param != null)
                LogMgr.E("Voice failure:{0} {1}", ret, param);
            else
                LogMgr.E("Voice failure:{0}", ret);
        }
        return ret;
    }

    public byte[] GetAuthBuffer(int room)
    {
        // An app id that is null or no whole number leaves appId at 0.
        _ = int.TryParse(m_AppId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var appId);
        return QAVAuthBuffer.GenAuthBuffer(m_Context, appId, room, m_OpenId ?? "", m_AppKey ?? "");
    }

    public static void Log(string format, params object?[] args) =>
        LogMgr.Log("[GVoice] " + string.Format(CultureInfo.InvariantCulture, format, args));

    private void OnEnterRoomComplete(int result, string error)
    {
        Log("Join Room: {0} = {1}: {2}", m_RoomId, result, error);
        if (result == OK)
        {
            m_Context.EnableAudioPlayDevice(true);
            m_Context.EnableAudioCaptureDevice(true);
            m_Context.EnableAudioRecv(m_EnablePlay);
            m_Context.EnableAudioSend(m_EnableSend);
        }
        // Sent for failures too: the scripts tell them apart by result, and the audio devices are
        // left untouched then.
        SendVoiceEvent("join_room", result, error, m_RoomId);
    }

    private void OnExitRoomComplete()
    {
        Log("Quit Room: {0}", m_RoomId);
        SendVoiceEvent("quit_room", OK, null, m_RoomId);
    }

    private void OnRoomDisconnect(int result, string error) => Log("Leave Room: {0} = {1}: {2}", m_RoomId, result, error);

    /// <summary>The scripts that started voice chat; the Lua host's when none was named.</summary>
    public OstraEngine.Lua.LuaEnv? Scripts { get; set; }

    /// <summary>PKG["game/voice"][eventName](result, detail, room), protected, on the scripts' main state.</summary>
    public void SendVoiceEvent(string eventName, int result, string? detail, string? room)
    {
        var env = Scripts ?? LuaScriptMgr.Instance?.Env;
        // Scripts closed since voice chat started hear nothing.
        if (env == null || env.L == IntPtr.Zero)
            return;
        SendVoiceEvent(env.L, eventName, result, detail, room);
    }

    public static void SendVoiceEvent(IntPtr L, string eventName, int result, string? detail, string? room)
    {
        // The lookups and the call leave values on the Lua stack; restoring this height on every
        // path keeps the caller's stack balanced.
        var top = lua_gettop(L);
        LuaIndexPush.Get(L, "PKG", LUA_SCRIPT);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            LuaExt.GetField(L, -1, eventName);
            // A package without this function is logged as an unknown event, whereas a package
            // that is no table is passed over silently.
            if (lua_type(L, -1) == LUA_TFUNCTION)
                CallAPI.Func(L, 0, (long)result, detail, room);
            else
                LogMgr.E("未知的语音事件：{0}", eventName);
        }
        lua_settop(L, top);
    }
}
