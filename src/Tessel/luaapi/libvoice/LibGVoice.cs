/*
 * Exposes voice chat to Lua as a table of functions that check their arguments, call the voice
 * manager and push its integer result. OpenLib builds the table, and scripts must call Init first,
 * because only Init creates the manager that the other functions look up again on each call. The
 * number a binding returns to Lua is its count of pushed results, so 0 means no value, not a
 * result code of zero. Recording and file calls also pass their result through
 * GVoiceMgr.VerifyRet, while room calls hand it back as it is.
 */
using OstraEngine;
using Tessel.Platform;
using static OstraEngine.Lua.LuaNative;

/// <summary>The Lua module "libvoice": voice rooms and push-to-talk messages through the voice manager, made by <c>Init</c>.</summary>
public static class LibGVoice
{
    public const string LIB_NAME = "libvoice.cs";

    /// <summary>
    /// The bindings are private, so scripts reach them only through this table; a new one needs an
    /// entry here under the name scripts will use.
    /// </summary>
    private static readonly LuaMethod[] Functions =
    [
        new("Init", Init), new("Uninit", Uninit), new("JoinRoom", JoinRoom), new("QuitRoom", QuitRoom), new("EnableRecv", EnableRecv),
        new("EnableSend", EnableSend), new("StartRecording", StartRecording), new("StopRecording", StopRecording),
        new("UploadRecordedFile", UploadRecordedFile), new("DownloadRecordedFile", DownloadRecordedFile),
        new("PlayRecordedFile", PlayRecordedFile), new("StopPlayFile", StopPlayFile),
    ];

    public static int OpenLib(IntPtr L)
    {
        // Presizes the hash part for the named entries; the table stays on the stack as the single
        // result.
        lua_createtable(L, 0, Functions.Length);
        LuaExt.L_Register(L, null, Functions);
        return 1;
    }

    private static int Result(IntPtr L, int result)
    {
        lua_pushinteger(L, result);
        return 1;
    }

    private static string Text(IntPtr L, int index) => LuaIndexChk.ChkString(L, index);

    /// <summary>Makes the manager on the SDK manager's object when there is none yet, then initialises the voice engine.</summary>
    private static int Init(IntPtr L)
    {
        // Arguments are read before the manager is looked up, so a failed check leaves no new
        // component behind.
        var (appId, appKey, openId) = (Text(L, 1), Text(L, 2), Text(L, 3));
        var manager = GVoiceMgr.Instance;
        // The engine's truth test also catches a destroyed manager; a live one is reused, and its
        // Init runs again.
        if (!manager)
        {
            var host = SDKManager.Instance ? SDKManager.Instance!.SceneObject : KeptObject();
            manager = host.AddComponent<GVoiceMgr>();
        }
        // Set on every call and before the manager's Init, so the manager holds the calling
        // state's environment by then.
        manager!.Scripts = OstraEngine.Lua.LuaEnv.From(L);
        return Result(L, manager!.Init(appId, appKey, openId));
    }

    /// <summary>
    /// Fallback host for when there is no SDK manager; it outlives scene loads, and the voice
    /// manager on it does too.
    /// </summary>
    private static SceneObject KeptObject()
    {
        var host = new SceneObject("GVoiceMgr");
        EngineObject.KeepAcrossLoads(host);
        return host;
    }

    /// <summary>The voice manager, or null: without it functions 2 to 12 read nothing, do nothing and return nothing.</summary>
    private static GVoiceMgr? Manager => GVoiceMgr.Instance is { } manager && manager ? manager : null;

    private static int Uninit(IntPtr L) => Manager is { } m ? Result(L, m.Uninit()) : 0;

    private static int JoinRoom(IntPtr L) => Manager is { } m
        ? Result(L, m.JoinRoom(LuaIndexChk.ChkInteger(L, 1), LuaIndexChk.ChkInteger(L, 2), LuaIndexOpt.OptInteger(L, 3, 0)))
        : 0;

    private static int QuitRoom(IntPtr L) => Manager is { } m ? Result(L, m.QuitRoom()) : 0;

    private static int EnableRecv(IntPtr L)
    {
        // The null-conditional call skips the argument check as well when there is no manager.
        Manager?.EnableVoiceRecv(LuaIndexChk.ChkBoolean(L, 1));
        return 0;
    }

    private static int EnableSend(IntPtr L)
    {
        Manager?.EnableVoiceSend(LuaIndexChk.ChkBoolean(L, 1));
        return 0;
    }

    private static int StartRecording(IntPtr L)
    {
        if (Manager is not { } m)
            return 0;
        var path = Text(L, 1);
        return Result(L, GVoiceMgr.VerifyRet(m.StartRecording(path), path));
    }

    private static int StopRecording(IntPtr L) => Manager is { } m ? Result(L, GVoiceMgr.VerifyRet(m.StopRecording(), null)) : 0;

    private static int UploadRecordedFile(IntPtr L)
    {
        if (Manager is not { } m)
            return 0;
        var path = Text(L, 1);
        return Result(L, GVoiceMgr.VerifyRet(m.UploadRecordedFile(path, GVoiceMgr.MS_TIMEOUT), path));
    }

    private static int DownloadRecordedFile(IntPtr L)
    {
        if (Manager is not { } m)
            return 0;
        var (fileId, path) = (Text(L, 1), Text(L, 2));
        return Result(L, GVoiceMgr.VerifyRet(m.DownloadRecordedFile(fileId, path, GVoiceMgr.MS_TIMEOUT), path));
    }

    private static int PlayRecordedFile(IntPtr L)
    {
        if (Manager is not { } m)
            return 0;
        var path = Text(L, 1);
        // Verification is on unless the script passes false, which gets it the manager's raw
        // result.
        var verify = LuaIndexOpt.OptBoolean(L, 2, true);
        var result = m.PlayRecordedFile(path);
        return Result(L, verify ? GVoiceMgr.VerifyRet(result, path) : result);
    }

    private static int StopPlayFile(IntPtr L) => Manager is { } m ? Result(L, GVoiceMgr.VerifyRet(m.StopPlayFile(), null)) : 0;
}
