/*
 * Tests the platform layer: SDKManager and NotifyMgr reacting to window changes and notification
 * requests, the desktop object's log file and Lua quoting, and the Android object's calls into
 * Java. Each test runs in its own temporary folder, which is both the Lua root and the current
 * directory until Dispose puts the old ones back. StartHost writes a main script there and starts
 * the Lua host, while Sdk installs a RecordingPlatform whose call list the tests compare. Java is
 * played by handlers registered with JavaBridge.
 */
using OstraEngine;
using Tessel.Platform;

namespace Tessel.Tests.Core.Platform;

/// <summary>
/// Inherits the desktop behaviour and replaces only the notification calls, so that they leave text
/// in a list instead of acting on the system.
/// </summary>
sealed class RecordingPlatform : Standalone
{
    public readonly List<string> calls = [];

    public override void CancelAllNotification() => calls.Add("cancel");

    public override void ScheduleNotification(Notice notice) => calls.Add($"notice {notice.id} {notice.remainingHour} {notice.daily}");
}

public sealed class PlatformTests : ClientTest, IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("platform").FullName;
    /// <summary>
    /// Field initialisers run before the base constructor and before this constructor's body, so
    /// these hold the values from before the test changed them.
    /// </summary>
    readonly string previousRoot = ChunkAPI.LuaROOT;
    readonly string previousFolder = Environment.CurrentDirectory;

    public PlatformTests()
    {
        ChunkAPI.LuaROOT = root;
        // The desktop object's log file is looked for under root, so the current directory has to
        // point there before OnAppLaunch.
        Environment.CurrentDirectory = root;
    }

    static SilentWindow Window => (SilentWindow)Engine.Devices.Window;

    /// <summary>
    /// Writes the script before OnScriptsFinish starts the host, then runs a frame. The text passed
    /// in is the whole main.lua.
    /// </summary>
    void StartHost(string main)
    {
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), main);
        LuaScriptMgr.OnScriptsFinish(new SceneObject("UIRoot"));
        Step();
    }

    (SDKManager, RecordingPlatform) Sdk()
    {
        var sdk = new SceneObject("sdk").AddComponent<SDKManager>();
        var platform = new RecordingPlatform();
        // Replaces the platform after the component was added, so only calls made from here on
        // reach the recorder.
        sdk.plat = platform;
        return (sdk, platform);
    }

    [Fact]
    public void Pause_calls_the_script_and_resume_cancels_notifications_first()
    {
        // The script keeps its own list of pause values. NotifyMgr finds on_app_pause under
        // PKG.notify because its package name is set to "notify" below.
        StartHost("""ENV = {} calls = {} PKG = {notify = {on_app_pause = function(p) calls[#calls + 1] = tostring(p) end}} return {}""");
        var (_, platform) = Sdk();
        var notify = new SceneObject("notify").AddComponent<NotifyMgr>();
        notify.m_LuaPackage = "notify";
        Step();
        // Starting NotifyMgr already cancels notifications once, so the list is emptied to leave
        // only the cancel caused by the resume.
        platform.calls.Clear();
        Window.Raise(WindowChange.Minimised);
        Step();
        Window.Raise(WindowChange.Restored);
        Step();
        Assert.Equal(["cancel"], platform.calls);
        var host = LuaScriptMgr.Instance!;
        // The returned string is left on top of the Lua stack, read at index -1 and then popped to
        // keep the stack balanced.
        host.Env.DoString("return table.concat(calls, ',')");
        Assert.Equal("true,false", LuaExt.ToString(host.L, -1));
        LuaExt.Pop(host.L, 1);
        Assert.Null(NotifyMgr.Instance);
    }

    [Fact]
    public void Events_without_a_Lua_host_still_do_their_other_work()
    {
        var (sdk, platform) = Sdk();
        var notify = new SceneObject("notify").AddComponent<NotifyMgr>();
        Step();
        Window.Raise(WindowChange.Minimised);
        Step();
        Window.Raise(WindowChange.Restored);
        Step();
        sdk.OnSDKMessage("hello");
        // One cancel comes from the start and one from the resume. Minimising and the SDK message
        // add none, and the missing host raises no error.
        Assert.Equal(["cancel", "cancel"], platform.calls);
    }

    /// <summary>
    /// The hour must lie from 0 up to but not including 24: 23.5 is scheduled, while 24 and -1 are
    /// refused with a log line.
    /// </summary>
    [Theory]
    [InlineData(24f, null)]
    [InlineData(23.5f, "notice 7 23.5 True")]
    [InlineData(-1f, null)]
    public void A_daily_notification_needs_an_hour_of_the_day(float hour, string? scheduled)
    {
        // The starting level lets only errors through, which would hide the warning that the
        // refused cases look for.
        LogMgr.logLevel = LogMgr.LogLevel.W;
        var (_, platform) = Sdk();
        var notify = new SceneObject("notify").AddComponent<NotifyMgr>();
        // With two dollar signs single braces are plain JSON and double braces insert a value. The
        // invariant culture keeps 23.5 written with a point, since a comma would break the JSON.
        notify.RegDailyNotification($$"""{"hour": {{hour.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "id": 7, "title": "t", "message": "m", "icon": "i"}""");
        if (scheduled == null)
        {
            Assert.Empty(platform.calls);
            Assert.Contains(logged, m => m.Text.StartsWith("[LocalNotification] Wrong hour = ", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal([scheduled], platform.calls);
        }
    }

    [Fact]
    public void The_desktop_object_writes_every_log_line_to_its_file()
    {
        new Standalone().OnAppLaunch();
        OstraEngine.Log.Info("plain line");
        OstraEngine.Log.Error("bad line");
        var text = File.ReadAllText(Path.Combine(root, Standalone.LOG_FILE));
        // Each line has a number in front and ends in CRLF, and an error is followed by one more
        // empty line.
        Assert.Matches(@"^\d+: plain line\r\n\d+: bad line\r\n\r\n$", text);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_given_up_with_one_warning()
    {
        // A folder in the file's place stands for a full or read-only disk, for root too.
        Directory.CreateDirectory(Path.Combine(root, Standalone.LOG_FILE));
        new Standalone().OnAppLaunch();

        OstraEngine.Log.Info("plain line");
        OstraEngine.Log.Error("bad line");
        Step();

        // Two lines were logged after the failure, so a single warning shows that the second write
        // was not tried and reported again.
        Assert.Single(logged, m => m.Level == LogLevel.Warning && m.Text.StartsWith(Path.GetFullPath(Path.Combine(root, Standalone.LOG_FILE)) + " cannot be written: ", StringComparison.Ordinal));
        Assert.Contains(logged, m => m.Text == "bad line");
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and \\ backslash")]
    [InlineData("]] end of a long bracket\nand a new line")]
    public void Message_box_texts_cannot_end_their_Lua_literal(string text)
    {
        StartHost("ENV = {} return {}");
        var host = LuaScriptMgr.Instance!;
        // Lua itself parses the literal, so a text that closed its quotes early would fail to
        // compile or come back changed.
        host.Env.DoString("return " + Standalone.Literal(text));
        Assert.Equal(text, LuaExt.ToString(host.L, -1));
        LuaExt.Pop(host.L, 1);
    }

    [Fact]
    public void The_phone_object_asks_Java_through_the_bridge()
    {
        var asked = new List<string>();
        var activity = new JavaObject("activity", (method, args) =>
        {
            // Arrays are joined with a bar and arguments with a comma, so one string records the
            // whole call. The answer -1 is Android's value for a denied permission.
            asked.Add(method + " " + string.Join(",", args.Select(a => a is string[] array ? string.Join("|", array) : a?.ToString())));
            return method == "checkSelfPermission" ? -1 : null;
        });
        JavaBridge.Register(JavaBridge.PLAYER_CLASS, "currentActivity", _ => activity);
        // Before API level 23 Android grants permissions at installation, so at 22 the answer is
        // true and Java is not asked.
        JavaBridge.Register("android.os.Build$VERSION", "SDK_INT", _ => 22);
        var phone = new Tessel.Platform.Android();
        Assert.True(phone.RequestPermission("CAMERA"));
        Assert.Empty(asked);

        JavaBridge.Register("android.os.Build$VERSION", "SDK_INT", _ => 30);
        Assert.False(phone.RequestPermission("CAMERA"));
        // The short name gains the android.permission prefix, and the result is false because the
        // request has only been sent, with 1 as its request code.
        Assert.Equal(["checkSelfPermission android.permission.CAMERA", "requestPermissions android.permission.CAMERA,1"], asked);

        // Answers correctly only if the activity comes first, which shows that Call puts it in
        // front of the arguments.
        JavaBridge.Register("com.diruvorode.util", "GetMacAddress", args => args[0] == activity ? "aa:bb" : "wrong");
        Assert.Equal("aa:bb", phone.Call<string>("com.diruvorode.util", "GetMacAddress"));
        Assert.Throws<JavaException>(() => phone.Call("no.such.Class", "nothing"));
    }

    [Fact]
    public void Java_strings_are_made_and_read_through_the_bridge()
    {
        // Stands in for Java's String class: the constructor keeps the text and getBytes gives it
        // back as UTF-8, so the non-ASCII characters test the decoding.
        JavaBridge.Register("java.lang.String", JavaBridge.CONSTRUCTOR, args =>
        {
            var text = (string)args[0]!;
            return new JavaObject("java.lang.String", (method, _) => method == "getBytes" ? System.Text.Encoding.UTF8.GetBytes(text) : null);
        });
        var java = Tessel.Platform.Android.ToJavaString("héllo 你好");
        Assert.Equal("java.lang.String", ((JavaObject)java!).ClassName);
        Assert.Equal("héllo 你好", Tessel.Platform.Android.FromJavaString(java));
        Assert.Throws<JavaException>(() => Tessel.Platform.Android.FromJavaString(null));
    }

    /// <summary>
    /// Implements the interface again so that the test runner calls this one. The plain Dispose
    /// call reaches the inherited method, not this one. The current directory is restored before
    /// the delete because Windows refuses to remove a folder that is in use as one.
    /// </summary>
    void IDisposable.Dispose()
    {
        Environment.CurrentDirectory = previousFolder;
        ChunkAPI.LuaROOT = previousRoot;
        Dispose();
        Directory.Delete(root, recursive: true);
    }
}
