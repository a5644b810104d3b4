/*
 * Compares three descriptions of the built-in Lua modules with what a state really holds: the
 * fixed table of names here, the calls in the sample's scripts, and the tables in the guide. Live
 * asks a running state for a module's functions and is the reference for all three. The scripts
 * and the guide are read as text from the repository, which Root finds from the test's folder, and
 * regular expressions pick out the names. A function added to or removed from a module therefore
 * needs the same change in the Expected table and in the guide.
 */
using System.Text.RegularExpressions;
using Tessel.Tests.Lua;

namespace Tessel.Tests.LuaApi;

/// <summary>The ten built-in modules hold every function the scripts may call, no more; the sample's scripts and the
/// guide for writing a game name only functions that a module holds.</summary>
public sealed partial class ModuleFunctionTests
{
    /// <summary>
    /// Maps each module to its function names. Their order does not matter, but a name may stand
    /// only once per module. The keys also serve as the list of modules that scripts may load and
    /// that the guide must have headings for.
    /// </summary>
    static readonly Dictionary<string, string[]> Expected = new()
    {
        ["libgame"] =
        [
            "IsFighting", "UpdateSettings", "UpdateWeather", "LoadModelView", "CreateObj", "DeleteObj", "CreateCorpse",
            "CreateView", "ReplaceView", "GetObjOfView", "GetViewOfObj", "World2Local", "Local2World", "FwdWorld2Local",
            "FwdLocal2World", "GetFocusUnit", "GetAutoTarget", "IsEmptyArea", "IsReachable", "FindUnitsInside",
            "RaiseCamera", "ResetCamera", "IsUnitFree", "IsUnitActing", "IsActionCooling", "UnitMove", "UnitTurn",
            "UnitSneak", "UnitStay", "UnitStop", "UnitBreak", "UnitFade", "PlayerAttack", "PlayerInteract", "PlayerAuto",
            "PlayerLockTarget", "PlayerRelockNearby", "IsWeaponSwith", "UnitAnimate", "SyncAnimate", "UnitTransState",
            "AnimSetParam", "GetSortedUnits", "RideVehicle", "GetUnitHealth", "GetUnitFSMState", "GetUnitCoord",
            "GetUnitPos", "SetUnitHealth", "SetUnitTarget", "SetUnitCoord", "SetUnitStealth", "SyncUnitInfo", "GetDefSkill",
            "GetHumanWeaponCooldown", "SwitchUnitMajor", "UpdateUnitData", "UpdateUnitView", "SetUnitHud", "GetMovingSpeed",
            "SetUnitSkin", "AddUnitSkin", "DelUnitSkin", "SetViewVisible", "SetFOWStatus", "FindUnitHud", "AddUnitHud",
            "DelUnitHud", "SetOverrideVision", "ViewIsBind", "PlayFx", "StopFx", "AddChild", "Recycle", "EnableFOW",
            "GetDayNight", "SyncTimestamp", "NewNetMsg", "UpdateClosedArea", "EnableOutline", "EnablePointlit",
            "Photograph", "SetDayNightFixTime",
        ],
        ["libugui"] =
        [
            "FindUIText", "CreateWindow", "SetWindowDepth", "Select", "Deselect", "GetSupportLanguages", "SetLocalize",
            "GetLoc", "SetAnchoredPos", "GetAnchoredPos", "SetSizeDelta", "SetAnchor", "SetPivot", "SetAnchoredSize",
            "SetAspectRadio", "GetRectSize", "AnchorPresets", "AnchorStretch", "SetVisible", "SetAlpha", "SetColor",
            "SetGradient", "SetText", "ValidText", "SetSprite", "SetTexture", "SetInteractable", "SetBlockRaycasts",
            "SetGrayscale", "SetFlip", "SetShadow", "SetOutline", "SetBlocksRaycasts", "IsVisible", "DrawLine",
            "DrawLine3D", "DestroyLine", "SetMinSize", "SetPreferredSize", "SetFlexibleSize", "SetAspectSize",
            "SetNativeSize", "DOSiblingByFar", "DOAnchor", "SetLoopCap", "SetScrollValue", "RebuildLayout", "ExecuteEvent",
            "SetEventData", "GetTogglesOn", "AllTogglesOff", "IsScreenPointInRect", "InsideScreen", "ScreenPoint2Local",
            "DOFade", "Glidex", "MakeSequence", "DOShake", "KillTween", "StopTween", "CompleteTween", "WaitForTween",
            "Overlay", "Follow", "GetPkgName", "Indicate", "SetArray", "InitGroup", "SetGroupIdx", "GetGroupIdx",
            "SetStateSprite", "SetLabelAlign", "CopyToClipboard",
        ],
        ["libostra"] =
        [
            "AppQuit", "Log", "IsObject", "IsActive", "IsEnable", "Recycle", "Destroy", "Find", "FindByName", "AddChild",
            "AddCom", "NewChild", "SetLayer", "SendMessage", "SetActive", "ReActive", "SetEnable", "SetParent",
            "SetSibling", "SetPos", "GetPos", "SetEuler", "GetEuler", "SetScale", "GetScale", "LookAt", "CameraForLayer",
            "FaceCamera", "SetMaterials", "ClsMaterials", "AddCullingMask", "DelCullingMask", "HasCullingMask",
            "SetMaterialProperty", "PlayAudio", "StopAudio", "SetAudioParams", "GetAudioVolume", "SetAudioVolume",
            "GetAudioMute", "SetAudioMute", "GetAudioPause", "SetAudioPause", "Invoke", "InvokeRepeating", "CancelInvoke",
            "StartCoroutine", "StopAllCoroutine", "GetScreenCoord", "Raycast", "IsLevelLoaded", "LoadLevel", "ActiveLevel",
            "UnloadLevel", "NewLevel", "GC",
        ],
        ["libasset"] =
        [
            "GetVersion", "GetResHeight", "UpdateLua", "Get", "AutoPool", "Load", "LoadAsync", "BatchLoadAsync", "Unload",
            "StopLoading", "ViewLoading", "LimitAsset", "PrepareAssets", "InitDownloader", "PreDownload",
            "UpdateBundleList", "Unpack",
        ],
        ["libsystem"] =
        [
            "GetHashCode", "DateTimeSeconds", "BitOr", "BitAnd", "BitXor", "StringFmt", "NumberFmt", "GetMacAddr",
            "GetAvailableStorage", "SetAppTitle", "ProcessingData", "SysCall", "RequestPermission",
        ],
        ["libcsharpio"] =
        [
            "ReadAllText", "WriteAllText", "DeleteFile", "DeleteDir", "MoveFile", "CreateDir",
        ],
        ["libtool"] =
        [
            "JSONToTable", "TableToJSON",
        ],
        ["libnetwork"] =
        [
            "GetLocalIPs", "RefreshAddressFamily", "HttpGet", "HttpPost", "HttpDownload", "SetParam",
        ],
        ["libqvsdk"] =
        [
            "GetGameSdkConfig", "InitQVSdkCore", "GetQVInternalInfo", "ShowMessageBox", "GetLocalChannelConfig",
            "InitBIModule", "ApplicationFocus", "PassportUserLoggedIn", "GameServerUserLoggedIn", "UserLoggedOut",
            "GetBILaunchId", "GetBISessionId", "SetBIExtendJobj", "TracePaymentEvent", "TraceRUMEvent", "TraceCustomEvent",
            "TraceLoadingEvent", "InitAccountModule", "GetCurrentUser", "Login", "CreateNewAccount", "SwitchAccount",
            "SocialBind", "SocialUnbind", "InitAdjustHelper", "AdjustTraceEvent", "InitFacebookHelper",
            "FacebookTraceEvent", "InitAIHelper", "AIHelperSetUserInfo", "ShowFAQs", "ShowElva", "ShowConversation",
            "SetUnreadMessageFetchUid", "SetPushNotificationHandler", "GetPushDeviceMessage", "DisplayLocalNotification",
            "CleanAllNotificaiton", "InitPaymentModule", "InitAllIAPProducts", "Pay",
        ],
        ["libvoice"] =
        [
            "Init", "Uninit", "JoinRoom", "QuitRoom", "EnableRecv", "EnableSend", "StartRecording", "StopRecording",
            "UploadRecordedFile", "DownloadRecordedFile", "PlayRecordedFile", "StopPlayFile",
        ],
    };

    /// <summary>The function names a module's table holds in a fresh state, sorted.</summary>
    static SortedSet<string> Live(LuaScripts s, string module)
    {
        // The doubled dollar sign makes {{module}} the inserted part, so the single braces of the
        // Lua table stay as they are. Entries that are not functions, such as constants, are left
        // out and so are never reported as extra.
        var names = s.Run($$"""
            local names = {}
            for key, value in pairs(require("{{module}}")) do
                if type(value) == "function" then names[#names + 1] = key end
            end
            table.sort(names)
            return table.concat(names, " ")
            """);
        // A module without functions gives empty text, and RemoveEmptyEntries turns that into an
        // empty set instead of one empty name. Names are compared ordinally, so a difference in
        // case counts as a different function.
        return new SortedSet<string>((names ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }

    static string Root()
    {
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        // Walks up from the build output until a folder holds Tessel.slnx. At the drive's root
        // Parent is null, which ends the loop and leads to the exception below, so a misplaced
        // test run fails with a clear message.
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "Tessel.slnx")))
            at = at.Parent;
        return at?.FullName ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }

    [Fact]
    public void Every_module_holds_its_functions_and_no_others()
    {
        using var s = new LuaScripts();
        // The total is fixed as well, so dropping a name from the table and from its module
        // together still fails here. Change this number whenever the table changes.
        Assert.Equal(309, Expected.Values.Sum(names => names.Length));
        foreach (var (module, names) in Expected)
        {
            var live = Live(s, module);
            // A name listed twice would pass both comparisons below, because they only ask whether
            // a name is present.
            Assert.Equal(names.Length, names.Distinct().Count());
            // Both differences are collected before the check, so one failure shows all that is
            // wrong with the module.
            var missing = names.Where(name => !live.Contains(name)).ToList();
            var extra = live.Where(name => !names.Contains(name)).ToList();
            Assert.True(missing.Count == 0 && extra.Count == 0,
                $"{module}: missing [{string.Join(", ", missing)}], not expected [{string.Join(", ", extra)}]");
            // Lua compares tables by identity, so this shows that both names load one shared
            // table. With two copies, a script's change to one would not be seen through the
            // other.
            Assert.Equal("true", s.Run($"return require('{module}') == require('{module}.cs')"));
        }
    }

    /// <summary>
    /// For local game = require("libgame.cs") the first group is game and the second is libgame.
    /// The brackets and the .cs ending are optional, and either kind of quote is accepted.
    /// </summary>
    [GeneratedRegex("""local\s+(\w+)\s*=\s*require\s*\(?\s*["'](lib\w+?)(?:\.cs)?["']""")]
    private static partial Regex ModuleAlias();

    [Fact]
    public void The_sample_scripts_call_only_functions_the_modules_hold()
    {
        using var s = new LuaScripts();
        var scripts = Directory.GetFiles(Path.Combine(Root(), "sample", "content", "scripts"), "*.lua", SearchOption.AllDirectories);
        Assert.NotEmpty(scripts);
        // Unknown names are gathered over all the scripts, so a failure lists every one instead of
        // stopping at the first.
        var unknown = new List<string>();
        var calls = 0;
        foreach (var file in scripts)
        {
            var text = File.ReadAllText(file);
            // The search works on plain text, not on parsed Lua. An alias counts for its whole
            // file whatever its scope, and a call inside a comment counts too.
            foreach (Match alias in ModuleAlias().Matches(text))
            {
                var module = alias.Groups[2].Value;
                Assert.True(Expected.ContainsKey(module), $"{Path.GetFileName(file)} loads an unknown module {module}");
                var live = Live(s, module);
                // The lookbehind refuses an alias that is the end of a longer name or a field of
                // something else. With the alias game, game.PlayFx counts, but mygame.PlayFx and
                // self.game.PlayFx do not. The dot need not be followed by a call, so passing
                // game.PlayFx as a value is checked as well.
                var use = new Regex($@"(?<![\w.:]){Regex.Escape(alias.Groups[1].Value)}\.(\w+)");
                foreach (Match call in use.Matches(text))
                {
                    calls++;
                    if (!live.Contains(call.Groups[1].Value))
                        unknown.Add($"{Path.GetFileName(file)}: {module}.{call.Groups[1].Value}");
                }
            }
        }
        // If the patterns stopped matching, there would be no unknown names and the test would
        // pass without checking anything. This lower limit on the number of uses prevents that.
        Assert.True(calls > 50, $"only {calls} module calls found in the sample's scripts");
        Assert.Empty(unknown);
    }

    [Fact]
    public void The_guide_lists_every_function_of_every_module_once()
    {
        using var s = new LuaScripts();
        var listed = new Dictionary<string, List<string>>();
        List<string>? current = null;
        foreach (var line in File.ReadAllLines(Path.Combine(Root(), "docs", "writing-a-game.md")))
        {
            // Each third-level heading opens a new list under its text, and the rows after it go
            // there until the next such heading. Rows before the first one are skipped. A
            // third-level heading for anything but a module makes the comparison of keys below
            // fail.
            if (line.StartsWith("### ", StringComparison.Ordinal))
                listed[line[4..].Trim()] = current = [];
            else if (current is not null && GuideRow().Match(line) is { Success: true } row)
                current.Add(row.Groups[1].Value);
        }
        // Both sides are sorted because the guide may describe the modules in any order.
        Assert.Equal(Expected.Keys.Order(), listed.Keys.Order());
        foreach (var (module, names) in listed)
        {
            // Repeated rows must be caught here, since the set built on the next line would hide
            // them.
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.Equal(Live(s, module), new SortedSet<string>(names, StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Matches a table row whose first cell is one name in backticks, such as | `PlayFx` |. The
    /// table's header and divider have no backticks and are passed over. A cell that also shows
    /// arguments inside the backticks would not match, and its function would then be reported as
    /// absent from the guide.
    /// </summary>
    [GeneratedRegex(@"^\| `(\w+)` \|")]
    private static partial Regex GuideRow();
}
