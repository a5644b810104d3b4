/*
 * Checks four services that hang off the SDK core: crash reporting, attribution, push and social
 * sign-in. Each helper is driven through its public calls, and the outcome is read from a fake
 * vendor's notes or, for the desktop's own vendors, from files, preferences and answers.
 * Attribution and social sign-in take their ids from the channel file, so those tests set
 * getAssetsJsonConfig and call StartCore before initialising the helper. Several tests also search
 * the log to make sure that tokens never reach it.
 */
using System.Text.Json.Nodes;
using com.velmora.sdk;
using OstraEngine;

namespace Tessel.Tests.sdk;

/// <summary>Crash reports, attribution, push and the social helper, over fake vendors where the desktop has none.</summary>
public sealed class ServiceGlueTests : SdkTest
{
    /// <summary>
    /// Builds the manager from a template so that its settings are filled in when it wakes and
    /// picks a reporter. The file limit of 2 is what the trimming test below counts on.
    /// </summary>
    private HockeyAppMgr Crashes(params HockeyAppMgr.HockeyConfig[] configs)
    {
        var template = SceneObject.CreateTemplate("Crashes");
        var settings = template.AddComponent<HockeyAppMgr>();
        settings.m_Configs = configs;
        settings.m_ExceptionLogging = true;
        settings.m_FileCountLimit = 2;
        return EngineObject.Instantiate(template).GetComponent<HockeyAppMgr>()!;
    }

    /// <summary>
    /// Keys match in any case and spaces around the number are ignored. A value that is not a whole
    /// number, such as 4.5, leaves the id at 0, and an unknown key changes neither id.
    /// </summary>
    [Theory]
    [InlineData("ZTID", " 1700000000123 ", 1700000000123L, 0L)]
    [InlineData("uid", "-42", 0L, -42L)]
    [InlineData("uid", "4.5", 0L, 0L)]
    [InlineData("name", "7", 0L, 0L)]
    public void Scripts_put_whole_ids_on_the_crash_reports(string key, string value, long ztid, long uid)
    {
        // Two entries are given so that the manager has to pick the desktop one, which is not the
        // first.
        var manager = Crashes(new HockeyAppMgr.HockeyConfig { platform = HockeyAppMgr.PLATFORM_ANDROID, appId = "phone" },
            new HockeyAppMgr.HockeyConfig { platform = HockeyAppMgr.PLATFORM_DESKTOP, appId = "desk" });
        manager.SetParam(key, value);
        Assert.Equal((ztid, uid), (manager.Reporter!.ztid, manager.Reporter.uid));
    }

    [Fact]
    public void The_desktop_reporter_keeps_a_logged_exception_as_a_local_file_with_the_players_ids()
    {
        var manager = Crashes(new HockeyAppMgr.HockeyConfig { platform = HockeyAppMgr.PLATFORM_DESKTOP, appId = "desk" });
        // The cast holds because the desktop entry yields the local reporter, whose folder the
        // test reads.
        var reporter = (LocalCrashReporter)manager.Reporter!;
        manager.SetParam("ztid", "1000001");
        manager.SetParam("uid", "77");
        // Three reports against a limit of 2: the first has to go.
        for (var i = 0; i < 3; i++)
            Log.Exception(new InvalidOperationException("broken " + i));

        var files = Directory.GetFiles(reporter.Folder);
        Assert.Equal(2, files.Length);
        // Both ids were set before the first exception, so either remaining file would carry them;
        // the last by name is taken.
        var text = File.ReadAllText(files.Order(StringComparer.Ordinal).Last());
        Assert.Contains("ztid: 1000001", text, StringComparison.Ordinal);
        Assert.Contains("uid: 77", text, StringComparison.Ordinal);
        Assert.Contains("app: desk", text, StringComparison.Ordinal);

        // The limit drops the oldest reports, whatever their kind: a crash outlives older exception reports.
        var crash = reporter.Write("crash", "gone", "");
        // The crash is newer than "broken 1" and "broken 2", so with this fourth exception the two
        // newest files are the crash and "broken 3".
        Log.Exception(new InvalidOperationException("broken 3"));
        files = Directory.GetFiles(reporter.Folder);
        Assert.Equal(2, files.Length);
        Assert.Contains(crash, files);
    }

    [Fact]
    public void Without_an_entry_for_this_platform_there_is_no_reporter()
    {
        // Only an iOS entry exists, so SetParam has no reporter to write to and must simply do
        // nothing.
        var manager = Crashes(new HockeyAppMgr.HockeyConfig { platform = HockeyAppMgr.PLATFORM_IOS });
        manager.SetParam("ztid", "1");
        Assert.Null(manager.Reporter);
        Assert.False(SceneObject.Find("HockeyApp"));
    }

    [Fact]
    public void Attribution_reports_the_first_launch_once_per_install_and_each_login_with_its_ztid()
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"d","adjust":{"appToken":"app","loginEventToken":"login","appFirstLaunchEventToken":"first"}}""";
        StartCore();
        var vendor = new FakeAttribution();
        // The vendor has to be swapped before the helper is initialised, or the start call would
        // go to the desktop's own vendor.
        QVAdjustHelper.Vendor = vendor;
        var helper = QVAdjustHelper.GetInstance();
        helper.initAdjustHelper();
        // The repeat stands for a later launch: it starts the vendor again but must not report the
        // first launch a second time.
        helper.initAdjustHelper();
        // The configuration has no token for this event or the next, so neither may reach the
        // vendor.
        helper.adjustTraceEvent(QVAdjustEventType.SecondDayLogin);
        helper.adjustTraceEvent(QVAdjustEventType.TutorialComplete);
        helper.passportUserLoggedIn("z1", 5);
        helper.gameServerUserLoggedIn("g", "s", "1", "0", "en");

        // In order: the first init starts and tracks the first launch, the second only starts, and
        // the passport login sets ztid for the session before tracking. The game server login adds
        // no entry.
        Assert.Equal(["start app", "track first", "start app", "session ztid=z1", "track login ztid=z1"], vendor.Calls);
        Assert.Contains("[QVAdjustHelper] adjustTraceEvent: unknow adjust event type !!!", Lines(OstraEngine.LogLevel.Error));
        // This stored flag is what makes the first launch count once per install.
        Assert.Equal("App_Have_Launched", Preferences.GetString(QVAdjustHelper.QV_APP_FIRST_LAUNCH_FLAG));
    }

    [Fact]
    public void The_desktop_attribution_journals_each_event_with_the_session_parameters_once_started()
    {
        FakeNativeSdk();
        // There is no first-launch token here, so initialising writes no event and the journal
        // begins with the login.
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"d","adjust":{"appToken":"app","loginEventToken":"login","tutorialCompleteEventToken":"tut"}}""";
        StartCore();
        var vendor = (LocalAttribution)QVAdjustHelper.Vendor;
        // Tracking has not started, so the event is dropped with a warning and is not written
        // later either.
        vendor.TrackEvent("early", []);
        Assert.Empty(vendor.ReadJournal());

        var helper = QVAdjustHelper.GetInstance();
        helper.initAdjustHelper();
        helper.passportUserLoggedIn("z1", 5);
        // Setting a key again replaces its value: the login keeps z1, while events from here on
        // carry z2.
        vendor.AddSessionCallbackParameter("ztid", "z2");
        vendor.AddSessionCallbackParameter("server", "s1");
        helper.adjustTraceEvent(QVAdjustEventType.TutorialComplete);
        // The event's own "server" wins over the session's s1 for this event.
        vendor.TrackEvent("custom", [new("server", "s9")]);
        helper.setPushDeviceToken("push-secret");

        var journal = vendor.ReadJournal();
        Assert.Equal(["login", "tut", "custom"], journal.Select(e => (string)e["event"]!));
        Assert.All(journal, e => Assert.Equal(("app", "sandbox"), ((string)e["app"]!, (string)e["environment"]!)));
        // The login passes ztid both as a session parameter and with the event, yet it appears
        // once.
        Assert.Equal("""{"ztid":"z1"}""", journal[0]["parameters"]!.ToJSONString());
        Assert.Equal("""{"ztid":"z2","server":"s1"}""", journal[1]["parameters"]!.ToJSONString());
        Assert.Equal("s9", (string)journal[2]["parameters"]!["server"]!);
        Assert.True(vendor.HasPushToken);
        // The vendor records only that it has a push token; the token's text stays out of the
        // file.
        Assert.DoesNotContain("push-secret", File.ReadAllText(vendor.JournalPath), StringComparison.Ordinal);
        Assert.Contains("[Attribution] event early dropped: tracking is not started", Lines(OstraEngine.LogLevel.Warning));

        // The journal holds three events; writing a fourth under a limit of 1 trims it to the
        // newest.
        vendor.journalLimit = 1;
        vendor.TrackEvent("last", []);
        Assert.Equal("last", (string)vendor.ReadJournal().Single()["event"]!);
    }

    /// <summary>
    /// Needs a system that has /dev/full, which Linux provides.
    /// </summary>
    [Fact]
    public void A_journal_trim_that_meets_a_full_disk_keeps_every_event_and_says_so()
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"d","adjust":{"appToken":"app","loginEventToken":"login"}}""";
        StartCore();
        var vendor = (LocalAttribution)QVAdjustHelper.Vendor;
        QVAdjustHelper.GetInstance().initAdjustHelper();
        vendor.TrackEvent("first", []);
        vendor.TrackEvent("second", []);
        // These two events were appended under the default limit; the text is kept to show later
        // that the old bytes did not change.
        var before = File.ReadAllText(vendor.JournalPath);
        // The rewrite's bytes land on a device on which every write fails as on a full disk.
        File.CreateSymbolicLink(vendor.JournalPath + ".tmp", "/dev/full");
        // Lowered only now, so that the third event is the first to trigger a trim.
        vendor.journalLimit = 1;

        vendor.TrackEvent("third", []);

        Assert.Equal(["first", "second", "third"], vendor.ReadJournal().Select(e => (string)e["event"]!));
        // The trim writes to the .tmp file first, so when that fails the journal still holds its
        // old text with the new event behind it. Rewriting in place would have lost events.
        Assert.StartsWith(before, File.ReadAllText(vendor.JournalPath), StringComparison.Ordinal);
        // The failed temporary file is cleared away, so it cannot get in the way of the next trim.
        Assert.False(File.Exists(vendor.JournalPath + ".tmp"));
        Assert.Contains(Lines(OstraEngine.LogLevel.Warning), l => l.StartsWith("[Attribution] event third is not kept: " + vendor.JournalPath + " cannot be written: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Push_keeps_the_latest_token_and_gives_none_on_the_desktop()
    {
        var receiver = StartCore();
        var push = QVPush.GetInstance();
        var seen = new List<string>();
        push.setPushNotificationHandler(m => seen.Add("message " + m), t => seen.Add("token " + t));
        // Gives the desktop native SDK a few frames in which it could answer; the token stays
        // empty, not null.
        Step(3);
        Assert.Equal("", push.getPushDeviceMessage()["device_token"]);
        // The messages are sent by hand, as a native side with push would send them. Each token
        // reaches the handler, and only the last one is kept.
        receiver.SendMessage("receivePushDeviceToken", "tok-1");
        receiver.SendMessage("receivePushDeviceToken", "tok-2");
        receiver.SendMessage("receivePushNotificationMessage", "hello");
        Assert.Equal(["token tok-1", "token tok-2", "message hello"], seen);
        Assert.Equal(["channel_type", "device_type", "platform_type", "device_token"], push.getPushDeviceMessage().Keys);
        Assert.Equal("tok-2", push.getPushDeviceMessage()["device_token"]);
        // Both test tokens share the "tok-" prefix, so one search covers them in messages and
        // stack traces alike.
        Assert.DoesNotContain("tok-", AllLogText(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_social_helper_starts_once_from_the_channel_file_and_signs_in_with_the_profile()
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"d","facebook":{"facebookAppId":"fb-app"}}""";
        StartCore();
        var vendor = new FakeSocialSdk();
        QVFacebookHelper.Vendor = vendor;
        var helper = QVFacebookHelper.GetInstance();
        helper.initFacebookHelper();
        helper.initFacebookHelper();
        Assert.Equal("fb-app", vendor.AppId);

        var answers = new List<string>();
        helper.facebookAuth(answers.Add);
        // The fake answers only when told to, so the sign-in stays pending until this call.
        vendor.Succeed();
        var result = JsonNode.Parse(answers.Single())!;
        Assert.Equal((0, "fb-1", "fb-token", "Ada"), ((int)result["errorCode"]!, (string)result["socialId"]!, (string)result["socialToken"]!, (string)result["socialName"]!));
        // The profile gives no email, and the result leaves it null instead of failing.
        Assert.Null(result["socialEmail"]);
        Assert.DoesNotContain("fb-token", AllLogText(), StringComparison.Ordinal);

        // Sign-in itself succeeds here, but with an empty profile there is no id to report, so the
        // caller gets an error code.
        vendor.Profile = "";
        helper.facebookAuth(answers.Add);
        vendor.Succeed();
        Assert.Equal(41003, (int)JsonNode.Parse(answers[^1])!["errorCode"]!);

        helper.facebookTracePaymentEvent("Gems", "gems", 0.99, "USD");
        Assert.Equal("purchase 0.99 USD fb_content_id=gems,Product Name=Gems", vendor.AppEvents.Single());
    }

    [Fact]
    public void The_desktop_social_account_signs_in_with_the_same_id_each_time_and_a_fresh_token()
    {
        var vendor = (LocalSocialSdk)QVFacebookHelper.Vendor;
        var answers = new List<string>();
        // The helper is not initialised yet, so this sign-in must answer with an error instead of
        // leaving the caller waiting.
        QVFacebookHelper.GetInstance().facebookAuth(answers.Add);
        Step(2);
        Assert.Equal(QVFacebookHelper.FACEBOOK_ERROR, (int)JsonNode.Parse(answers.Single())!["errorCode"]!);

        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"d","facebook":{"facebookAppId":"fb-app"}}""";
        StartCore();
        var helper = QVFacebookHelper.GetInstance();
        helper.initFacebookHelper();
        helper.facebookAuth(answers.Add);
        // Two sign-ins are started before any frame passes, and each must get its own answer.
        // Index 0 of the list is the earlier failure, so theirs are 1 and 2.
        helper.facebookAuth(answers.Add);
        Step(4);
        var (first, second) = (JsonNode.Parse(answers[1])!, JsonNode.Parse(answers[2])!);
        Assert.Equal((0, 0), ((int)first["errorCode"]!, (int)second["errorCode"]!));
        // The id is stored in Preferences, which is why it is the same each time, while the token
        // is made anew for each sign-in.
        Assert.Equal(Preferences.GetString(LocalSocialSdk.ID_KEY), (string)first["socialId"]!);
        Assert.Equal((string)first["socialId"]!, (string)second["socialId"]!);
        Assert.StartsWith(LocalSocialSdk.TOKEN_MARK, (string)first["socialToken"]!, StringComparison.Ordinal);
        Assert.NotEqual((string)first["socialToken"]!, (string)second["socialToken"]!);
        Assert.Equal(Environment.UserName, (string)first["socialName"]!);
        Assert.DoesNotContain((string)second["socialToken"]!, AllLogText(), StringComparison.Ordinal);

        vendor.LogOut();
        var profiles = new List<string>();
        vendor.GraphGet("/me?fields=id", profiles.Add);
        Step(2);
        // After LogOut there is no account to describe, so the request is still answered, but with
        // empty text.
        Assert.Equal([""], profiles);
        helper.facebookTracePaymentEvent("Gems", "gems", 0.99, "USD");
        // The desktop vendor notes only amount and currency, without the content id and product
        // name that the fake lists.
        Assert.Equal("purchase 0.99 USD", vendor.AppEvents[^1]);
    }

    [Fact]
    public void A_channel_file_without_the_social_app_id_leaves_the_helper_off_without_failing()
    {
        FakeNativeSdk();
        // The file is readable but has no facebook section. The helper must stay uninitialised and
        // warn, since many channels can run without social sign-in.
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"d"}""";
        StartCore();
        QVFacebookHelper.GetInstance().initFacebookHelper();
        Assert.False(QVFacebookHelper.GetInstance().IsInitialised);
        Assert.Contains("[QVFacebookHelper] onInitWithConfig: ChannelConfig.json file may be not found!", Lines(OstraEngine.LogLevel.Warning));
    }
}

/// <summary>An attribution vendor that notes its calls.</summary>
public sealed class FakeAttribution : IAttribution
{
    /// <summary>
    /// One list for every kind of call, so a test can check their order across kinds.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Only the app token is noted; the sandbox and log settings are not recorded.
    /// </summary>
    public void Start(string appToken, bool sandbox, bool allowSuppressLogLevel, string logLevel) => Calls.Add("start " + appToken);

    public void AddSessionCallbackParameter(string key, string value) => Calls.Add("session " + key + "=" + value);

    /// <summary>
    /// Joining the parts as one sequence leaves no trailing space when there are no parameters:
    /// "track first", but "track login ztid=z1".
    /// </summary>
    public void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters) =>
        Calls.Add(string.Join(" ", new[] { "track", eventToken }.Concat(callbackParameters.Select(p => p.Key + "=" + p.Value))));

    /// <summary>
    /// Notes that a token came without keeping its text.
    /// </summary>
    public void SetDeviceToken(string pushToken) => Calls.Add("token");
}
