/*
 * Drives voice chat from Lua chunks and checks the values a call returns, the engine calls a
 * FakeVoice records and the room events a script package hears. The constructor installs a package
 * that appends its join and quit events to the Lua global seen; Run evaluates an expression, and
 * Seen joins that table into one string. Tests that assign GVoiceMgr.Vendor before voice.Init talk
 * to the fake. The two that call Init without it get a DesktopVoice, whose room events arrive only
 * as Step runs frames.
 */
using OstraEngine;
using OstraEngine.Lua;

namespace Tessel.Tests.sdk;

/// <summary>Voice chat through libvoice: rooms and their events on a fake voice engine, and the desktop engine's messages.</summary>
public sealed class VoiceTests : SdkTest, IDisposable
{
    private readonly LuaEnv env = LuaScriptMgr.CreateEnv();
    private readonly FakeVoice voice = new();

    public VoiceTests()
    {
        // PKG holds the handlers under the name game/voice. Only detail goes through tostring,
        // because it may be nil; result and room are concatenated as they are, so a nil in either
        // would raise a Lua error.
        env.DoString("""
            seen = {}
            PKG = { ["game/voice"] = {
                join_room = function(result, detail, room) seen[#seen + 1] = "join " .. result .. " " .. tostring(detail) .. " " .. room end,
                quit_room = function(result, detail, room) seen[#seen + 1] = "quit " .. result .. " " .. tostring(detail) .. " " .. room end,
            } }
            voice = require("libvoice")
            """, "=setup");
    }

    /// <summary>
    /// The class lists IDisposable again, so a dispose through the interface lands here and closes
    /// the Lua state before the base clean-up. The plain Dispose() call resolves to the inherited
    /// method, since an explicit implementation can't be called by its simple name; there is no
    /// recursion.
    /// </summary>
    void IDisposable.Dispose()
    {
        env.Dispose();
        Dispose();
    }

    /// <summary>
    /// Evaluates a Lua expression and joins its results with commas. A nil result reads as "nil",
    /// while a call that returns no values gives "", so the two can be told apart.
    /// </summary>
    private string Run(string chunk)
    {
        // The results lie above the old stack top, at top + 1 to top + count. Setting the top back
        // afterwards keeps repeated calls from growing the stack.
        var top = LuaNative.lua_gettop(env.L);
        var count = env.DoString("return " + chunk, "=test");
        var texts = Enumerable.Range(top + 1, count).Select(i => env.TryToString(env.L, i) ?? "nil").ToList();
        LuaNative.lua_settop(env.L, top);
        return string.Join(",", texts);
    }

    private string Seen() => Run("table.concat(seen, ';')");

    [Fact]
    public void Nothing_works_before_Init_and_joining_needs_the_ids()
    {
        // No manager exists yet, so the call returns no value at all. After Init and Uninit the
        // same call returns -1 instead, as the manager is there but its ids are gone.
        Assert.Equal("", Run("voice.JoinRoom(1234, 1)"));
        GVoiceMgr.Vendor = voice;
        Assert.Equal("0", Run("voice.Init('1400', 'app-key', 'open-1')"));
        Assert.Equal("1400|open-1", voice.Calls[0]);
        Run("voice.Uninit()");
        Assert.Equal("-1", Run("voice.JoinRoom(1234, 1)"));
        Assert.DoesNotContain(voice.Calls, c => c.StartsWith("EnterRoom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Uninit")]
    [InlineData("JoinRoom")]
    [InlineData("QuitRoom")]
    [InlineData("EnableRecv")]
    [InlineData("EnableSend")]
    [InlineData("StartRecording")]
    [InlineData("StopRecording")]
    [InlineData("UploadRecordedFile")]
    [InlineData("DownloadRecordedFile")]
    [InlineData("PlayRecordedFile")]
    [InlineData("StopPlayFile")]
    public void Without_the_voice_manager_a_function_does_nothing_and_returns_nothing_whatever_its_arguments(string name)
    {
        // select('#', ...) counts the returned values, so "0" means nothing was returned, not that
        // the function returned 0.
        Assert.Equal("0", Run($"select('#', voice.{name}())"));
        Assert.Equal("0", Run($"select('#', voice.{name}({{}}, {{}}, {{}}))"));
        Assert.False(GVoiceMgr.Instance);
    }

    [Fact]
    public void Joining_a_room_or_a_team_room_and_its_events_reach_the_script_package()
    {
        GVoiceMgr.Vendor = voice;
        Run("voice.Init('1400', 'app-key', 'open-1')");
        Assert.Equal("0", Run("voice.JoinRoom(1234, 2)"));
        // A third argument turns the join into a team room join, and the 7 shows up as the third
        // number of the recorded call.
        Assert.Equal("0", Run("voice.JoinRoom(1234, 2, 7)"));
        Assert.Contains("EnterRoom 1234 2", voice.Calls);
        Assert.Contains("EnterTeamRoom 1234 2 7 0", voice.Calls);
        Assert.Equal(voice.Auth(1400, 1234, "open-1", "app-key"), voice.LastAuth);

        Run("voice.EnableSend(true)");
        voice.Enter(0, "");
        // Skip(1) drops the first matching entry, left from before the room was entered. A
        // successful entry then turns receiving on and sending off, even though the script had
        // asked to send.
        Assert.Equal(["Recv True", "Send False"], voice.Calls.Where(c => c.StartsWith("Recv", StringComparison.Ordinal) || c.StartsWith("Send", StringComparison.Ordinal)).Skip(1));
        voice.Exit();
        voice.Enter(1001, "refused");
        // The double space in "join 0  1234" is an empty detail string, whereas a quit passes nil.
        // The refused join still names room 1234.
        Assert.Equal("join 0  1234;quit 0 nil 1234;join 1001 refused 1234", Seen());
        // One successful and one refused entry leave a single "PlayDevice True", so a refusal
        // doesn't switch the playback device on.
        Assert.Equal(1, voice.Calls.Count(c => c == "PlayDevice True"));

        // Room events after the scripts were closed still switch the devices and tell no script.
        env.Dispose();
        voice.Enter(0, "");
        Assert.Equal(2, voice.Calls.Count(c => c == "PlayDevice True"));
    }

    [Fact]
    public void Quitting_outside_a_room_is_0_and_playing_a_missing_file_is_4101_without_the_engine()
    {
        GVoiceMgr.Vendor = voice;
        Run("voice.Init('1400', 'k', 'o')");
        Assert.Equal("0", Run("voice.QuitRoom()"));
        Assert.DoesNotContain("ExitRoom", voice.Calls);
        var missing = Path.Combine(dataFolder, "none.wav");
        // The second argument false keeps the failure out of the error log; leaving it out, as
        // below, logs the code with the path. The returned 4101 is the same in both cases.
        Assert.Equal("4101", Run($"voice.PlayRecordedFile('{missing}', false)"));
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.StartsWith("Voice failure", StringComparison.Ordinal));
        Assert.Equal("4101", Run($"voice.PlayRecordedFile('{missing}')"));
        Assert.Contains($"Voice failure:4101 {missing}", Lines(LogLevel.Error));
        Assert.DoesNotContain(voice.Calls, c => c.StartsWith("Play", StringComparison.Ordinal) && c != "PlayDevice True");
    }

    [Fact]
    public void The_desktop_engine_enters_and_leaves_a_local_room_on_a_later_frame_and_waits_while_paused()
    {
        Run("voice.Init('1400', 'k', 'o')");
        // No Vendor is assigned in this test, so Init builds the desktop engine itself.
        var desktop = Assert.IsType<DesktopVoice>(GVoiceMgr.context);
        // Pausing before the join shows that the entry is held rather than lost: two frames pass
        // without an event, then the first frame after Resume delivers it.
        desktop.Pause();
        Assert.Equal("0", Run("voice.JoinRoom(1234, 1)"));
        Step(2);
        Assert.Equal("", Seen());
        Assert.False(desktop.IsRoomEntered());

        desktop.Resume();
        Step();
        Assert.Equal("join 0  1234", Seen());
        Assert.True(desktop.IsRoomEntered());
        Assert.Equal("1234", desktop.RoomId);
        Assert.Equal((true, true, true, false), (desktop.PlayDevice, desktop.CaptureDevice, desktop.Receiving, desktop.Sending));

        Assert.Equal("0", Run("voice.QuitRoom()"));
        Step();
        Assert.Equal("join 0  1234;quit 0 nil 1234", Seen());
        Assert.False(desktop.IsRoomEntered());
        Assert.Null(desktop.RoomId);

        // An entry still on its way when voice stops never completes.
        Assert.Equal("0", Run("voice.JoinRoom(7, 1)"));
        Run("voice.Uninit()");
        Step();
        Assert.Equal("join 0  1234;quit 0 nil 1234", Seen());
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.StartsWith("Voice failure", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_engine_records_a_voice_message_keeps_it_in_the_store_by_its_file_id_and_plays_it_back()
    {
        // The voice folder isn't created by the test, so a successful recording also shows that
        // the engine makes it.
        var path = Path.Combine(dataFolder, "voice", "m1.wav");
        Run("voice.Init('1400', 'k', 'o')");
        Assert.Equal("0", Run($"voice.StartRecording('{path}')"));
        Step(3);
        Assert.Equal("0", Run("voice.StopRecording()"));
        Assert.True(File.Exists(path));
        Assert.Equal("0", Run($"voice.PlayRecordedFile('{path}')"));

        // The upload keeps the recording under its file name; the download brings it back by that id, byte for byte,
        // even after the recording itself is gone.
        Assert.Equal("0", Run($"voice.UploadRecordedFile('{path}')"));
        // The bytes are read before the delete, as they are the reference for the later
        // comparisons. With the recording gone, the download can only be served from the store,
        // and a later upload from this path fails to open its file.
        var recorded = File.ReadAllBytes(path);
        File.Delete(path);
        var fetched = Path.Combine(dataFolder, "inbox", "from-o.wav");
        Assert.Equal("0", Run($"voice.DownloadRecordedFile('m1.wav', '{fetched}')"));
        Assert.Equal(recorded, File.ReadAllBytes(fetched));
        Assert.Equal("0", Run($"voice.PlayRecordedFile('{fetched}')"));

        // An upload of the stored copy itself leaves it whole.
        var stored = Path.Combine(dataFolder, DesktopVoice.STORE_FOLDER, "m1.wav");
        Assert.Equal("0", Run($"voice.UploadRecordedFile('{stored}')"));
        Assert.Equal(recorded, File.ReadAllBytes(stored));

        // Nothing to upload, an id never uploaded, and ids that would reach outside the store.
        Assert.Equal(GVoiceMgr.ERR_VOICE_RECORD_OPENFILE_ERR.ToString(System.Globalization.CultureInfo.InvariantCulture), Run($"voice.UploadRecordedFile('{path}')"));
        var unknown = DesktopVoice.UNKNOWN_MESSAGE.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A real file outside the store gives the id "../secret.txt" something to find, so its
        // refusal doesn't rest on the file being absent.
        File.WriteAllText(Path.Combine(dataFolder, "secret.txt"), "x");
        foreach (var id in (string[])["m2.wav", "", "..", "../secret.txt", "sub/m1.wav"])
            Assert.Equal(unknown, Run($"voice.DownloadRecordedFile('{id}', '{fetched}')"));
        // The refused downloads all named this existing target, and it must keep its earlier
        // contents.
        Assert.Equal(recorded, File.ReadAllBytes(fetched));
    }
}
