/*
 * Checks analytics by recording what QVBI hands to a RecordingAgent and comparing event names,
 * tags and JSON envelopes. Started prepares the fake native side, starts the core and initialises
 * QVBI, which sends launch_start at once; that event is therefore entry 0 of the agent's log, and
 * the indexes in the tests count from it. The sampling tests instead steer SampleDraw and the
 * stored preferences, which have to be set before Started runs.
 */
using System.Text.Json.Nodes;
using com.velmora.sdk;
using OstraEngine;

namespace Tessel.Tests.sdk;

/// <summary>Analytics: the launch and session state, the envelopes of the three kinds, merging, and sampling.</summary>
public sealed class QVBITests : SdkTest
{
    /// <summary>
    /// The app tag must not be empty, or QVBI takes the start as not having happened.
    /// </summary>
    private readonly RecordingAgent agent = new() { LogAppId = "app" };

    /// <summary>
    /// The default rate of 1 samples the device in, so rum events are sent unless a test asks for
    /// less.
    /// </summary>
    private QVBI Started(float rate = 1f)
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"desktop"}""";
        native["getDeviceId"] = _ => "dev-1";
        StartCore();
        var bi = QVBI.GetInstance();
        bi.initBIModule(agent, rate);
        return bi;
    }

    private static JsonObject Props(JsonObject e) => (JsonObject)e["properties"]!;

    [Fact]
    public void Nothing_is_sent_before_a_start_with_an_app_tag()
    {
        var bi = QVBI.GetInstance();
        // Both early events are dropped and not queued: after the valid start the agent has seen
        // launch_start alone.
        bi.traceEvent("x", null, null);
        bi.initBIModule(new RecordingAgent { LogAppId = "" }, 1);
        bi.traceEvent("x", null, null);
        bi.initBIModule(agent, 1);
        Assert.Equal(["launch_start"], agent.Events);
        Assert.Contains("[QVBI] QVBI not been init.", Lines(OstraEngine.LogLevel.Info));
    }

    [Fact]
    public void A_launch_and_a_players_focus_changes_open_and_close_sessions_in_order()
    {
        var bi = Started();
        var launch = bi.getBILaunchId()!;
        Assert.StartsWith("launch_", launch, StringComparison.Ordinal);
        Assert.Equal(launch, QVSDK.GetInstance().qvAppData!.launch_id);
        bi.applicationFocus(true);
        Assert.Equal(["launch_start", "focus_in"], agent.Events);

        // The launch ends once the player is known: session_start comes first, then launch_end,
        // and from there the launch id is null.
        bi.passportUserLoggedIn("z1", 1700000000000);
        bi.gameServerUserLoggedIn("g1", "1700", "s1", "3", "0", "en");
        var first = bi.getBISessionId();
        Assert.Null(bi.getBILaunchId());
        // Losing focus closes the session and regaining it opens a new one with a new id. On
        // return session_start comes before focus_in, so the focus event belongs to the new
        // session.
        bi.applicationFocus(false);
        bi.applicationFocus(true);
        Assert.Equal(["launch_start", "focus_in", "session_start", "launch_end", "focus_out", "session_end", "session_start", "focus_in"], agent.Events);
        Assert.NotEqual(first, bi.getBISessionId());

        // Entry 5 is session_end, counting launch_start as 0. It must carry the id of the session
        // it closes, which was saved before the focus changes.
        var end = agent.Logs[5].Event;
        Assert.Equal(first, (string)end["session_id"]!);
        Assert.True(long.Parse((string)Props(end)["session_length"]!, System.Globalization.CultureInfo.InvariantCulture) >= 0);
        Assert.Equal("z1", (string)end["user_id"]!);
        // The passport user sits at the top of the envelope, the game user inside the properties.
        Assert.False(Props(end).ContainsKey("user_id"));
        Assert.Equal("g1", (string)Props(end)["game_uid"]!);

        var focus = Props(agent.Logs[4].Event);
        Assert.Equal(["device_id", "game_uid", "pkg_channel"], focus.Select(p => p.Key));
        Assert.Equal("dev-1", (string)focus["device_id"]!);
    }

    [Fact]
    public void Envelopes_count_their_loops_apart_and_merging_never_replaces_what_is_there()
    {
        var bi = Started();
        // os clashes with a built-in property, which wins; campaign is new and is added. The two
        // calls after these have an empty key or an empty value and leave no trace.
        bi.setBIExtendJobj("os", "not-this");
        bi.setBIExtendJobj("campaign", "spring");
        bi.setBIExtendJobj("", "x");
        bi.setBIExtendJobj("y", "");
        bi.traceEvent("shop_open", new() { ["user_id"] = "kept", ["screen"] = "main" }, new() { ["step"] = "3" });
        bi.traceEvent("new_user", null, null);
        bi.traceEvent("service_monitoring", bi.buildRUMJsonProperties("login", "http://x", "200", 5, 10, 20, "r1", 1, 2), null);
        bi.traceEvent("shop_close", null, null);

        var (custom, kpi, rum, second) = (agent.Logs[1], agent.Logs[2], agent.Logs[3], agent.Logs[4]);
        Assert.Equal(["core", "custom", "core", "rum", "custom"], agent.Logs.Select(l => l.Tag));
        // Core and custom events each have their own loop counter: launch_start and new_user are
        // core 1 and 2, shop_open and shop_close are custom 1 and 2. The rum event between them
        // has no loop_id and moves neither counter.
        Assert.Equal(("1", "2", "1", "2"), ((string)agent.Logs[0].Event["loop_id"]!, (string)kpi.Event["loop_id"]!, (string)custom.Event["loop_id"]!, (string)second.Event["loop_id"]!));
        Assert.False(rum.Event.ContainsKey("loop_id"));
        Assert.Equal(("1.0", "dev-1"), ((string)rum.Event["data_version"]!, (string)rum.Event["rum_id"]!));

        var props = Props(custom.Event);
        Assert.Equal("kept", (string)props["user_id"]!);
        Assert.Equal("main", (string)props["screen"]!);
        Assert.Equal(QVSDK.GetInstance().qvAppData!.os, (string)props["os"]!);
        Assert.Equal("spring", (string)props["campaign"]!);
        Assert.False(props.ContainsKey("y"));
        Assert.Equal("3", (string)custom.Event["detail"]!["step"]!);
        Assert.Equal(["event", "data_version", "log_source", "event_ts", "launch_id", "app_id", "loop_id", "properties", "detail"], custom.Event.Select(p => p.Key));

        // Before the login the caller's own user_id stayed in the properties; with a passport user
        // known it is removed.
        bi.passportUserLoggedIn("z", 1);
        bi.traceEvent("shop_open", new() { ["user_id"] = "lost" }, null);
        Assert.False(Props(agent.Logs[^1].Event).ContainsKey("user_id"));
    }

    /// <summary>
    /// A draw below the rate samples the device in: at 0.33 a draw of 0.32 is in and 0.331 is out.
    /// Rate 0 keeps out even a draw of 0.0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.99, false)]
    [InlineData(0f, 0.0, true)]
    [InlineData(0.01f, 0.005, false)]
    [InlineData(0.01f, 0.011, true)]
    [InlineData(0.33f, 0.32, false)]
    [InlineData(0.33f, 0.331, true)]
    public void A_device_is_sampled_in_with_the_probability_of_the_rate(float rate, double draw, bool outOfSample)
    {
        QVBI.SampleDraw = () => draw;
        Assert.Equal(!outOfSample, Started(rate).IsRumSampled);
        // The stored flag runs opposite to its name: 1 is written for a device that is out of the
        // sample, 0 for one that is in.
        Assert.Equal(outOfSample ? 1 : 0, Preferences.GetInt(QVBI.QV_RUM_IS_SAMPLED));
    }

    [Fact]
    public void A_stored_decision_holds_for_its_rate_and_a_new_rate_decides_afresh()
    {
        Preferences.SetFloat(QVBI.QV_RUM_SAMPLE_RATE, 0.5f);
        Preferences.SetInt(QVBI.QV_RUM_IS_SAMPLED, 1);
        // A draw of 0.0 would sample the device in, so staying out proves that the stored decision
        // was used and no draw was made.
        QVBI.SampleDraw = () => 0.0;
        var bi = Started(0.5f);
        Assert.False(bi.IsRumSampled);
        bi.traceEvent("service_monitoring", null, null);
        Assert.DoesNotContain("rum", agent.Logs.Select(l => l.Tag));

        // The rate differs from the stored 0.5, so the decision is drawn again, and the 0.0 now
        // lets the device in. The new rate is stored with it.
        bi.initBIModule(null, 0.25f);
        Assert.True(bi.IsRumSampled);
        Assert.Equal(0.25f, Preferences.GetFloat(QVBI.QV_RUM_SAMPLE_RATE));
        Assert.Equal(2, QVBI.calculateDigitsAfterFloatingPoint(0.25f));
    }
}
