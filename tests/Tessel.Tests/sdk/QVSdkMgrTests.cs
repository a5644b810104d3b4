/*
 * Drives the SDK manager over a fake native SDK and checks which configuration it settles on, what
 * the loading funnel reports and how it fits into the game's start-up. The first three tests build
 * the manager from a template through Manager; the last two write builtin JSON files and let
 * GameEntry.InitEntry create it. Either way the channel comes from the fake's answer to
 * getAssetsJsonConfig, so that answer has to be in place before the manager wakes.
 */
using com.velmora.sdk;
using OstraEngine;
using static QVSdkMgr;

namespace Tessel.Tests.sdk;

/// <summary>The SDK manager: start-up order, the choice of configuration, and the loading funnel.</summary>
public sealed class QVSdkMgrTests : SdkTest
{
    /// <summary>
    /// The game_id doubles as a label: the assertions read it back to tell which entry was chosen.
    /// </summary>
    private static QVSdkConfig Config(QVSdkType type, string channel, string gameId) =>
        new() { configType = type, pkg_Channel = channel, game_id = gameId, bi_app_tag = "tag-" + gameId, bi_log_server_url = "http://127.0.0.1:1/bi" };

    /// <summary>A manager as the start-up scene makes it: its configurations filled before it wakes.</summary>
    private QVSdkMgr Manager(string? channelFile, params QVSdkConfig[] configs)
    {
        FakeNativeSdk();
        // With a null channelFile the method stays unlisted, so the fake answers null, as if there
        // were no channel file.
        if (channelFile != null)
            native["getAssetsJsonConfig"] = _ => channelFile;
        // Adding the component to a live object would wake it with no configurations; the template
        // holds it until Instantiate makes the copy.
        var template = SceneObject.CreateTemplate("QVSdkMgr");
        template.AddComponent<QVSdkMgr>().m_Configs = configs;
        return EngineObject.Instantiate(template).GetComponent<QVSdkMgr>()!;
    }

    [Fact]
    public void Start_up_chooses_the_first_release_configuration_of_the_package_channel()
    {
        // Entry a fails on channel and b on type; c and d both fit, and c wins by coming first.
        var manager = Manager("""{"packageChannel":"desktop"}""",
            Config(QVSdkType.release, "phone", "a"), Config(QVSdkType.dev, "desktop", "b"),
            Config(QVSdkType.release, "desktop", "c"), Config(QVSdkType.release, "desktop", "d"));

        Assert.True(SceneObject.Find("QVSdk"));
        Assert.Equal("c", manager.game_id);
        Assert.Equal("c", manager.getConfig().game_id);

        // Neither 0 nor 3 moves the manager off c, although d sits at index 3 of the array; 1
        // moves it to b, the dev entry of the same channel.
        manager.ForceResetSDKConfig(0);
        manager.ForceResetSDKConfig(3);
        Assert.Equal("c", manager.game_id);
        manager.ForceResetSDKConfig(1);
        Assert.Equal("b", manager.game_id);
        Assert.Equal(QVSdkType.dev, manager.m_SdkType);
    }

    [Theory]
    [InlineData("""{"packageChannel":"other"}""")]
    [InlineData(null)]
    [InlineData("""{"no":"channel"}""")]
    public void Without_a_configuration_of_the_channel_every_value_is_empty(string? channelFile)
    {
        // The second entry has an empty channel, which a missing file or a missing packageChannel
        // must not match.
        var manager = Manager(channelFile, Config(QVSdkType.release, "desktop", "c"), Config(QVSdkType.release, "", "none"));
        Assert.Equal("", manager.game_id);
        Assert.Equal("", manager.bi_log_server_url);
        manager.ForceResetSDKConfig(1);
        Assert.Equal("", manager.game_id);
    }

    [Fact]
    public void The_funnel_reports_each_steps_time_from_its_begin_and_an_unbegun_step_from_the_start()
    {
        var manager = Manager("""{"packageChannel":"desktop"}""", Config(QVSdkType.release, "desktop", "c"));
        var agent = new RecordingAgent { LogAppId = "tag" };
        QVBI.GetInstance().initBIModule(agent, 1);

        // 75 frames of 1/30 s put 2.5 s before the begin, and the next 45 add 1.5 s, so an
        // elapse_time of 1.5 proves that the step is timed from its own begin.
        Step(75, 1f / 30f);
        BeginLoadingEvent(QV_LOADING_EVENT.loading_loadlua);
        Step(45, 1f / 30f);
        EndLoadingEvent(QV_LOADING_EVENT.loading_loadlua);
        EndLoadingEvent(QV_LOADING_EVENT.loading_loadrole);

        var funnel = agent.Logs.Where(l => (string)l.Event["event"]! == "loading").Select(l => l.Event["detail"]!).ToList();
        Assert.Equal(2, funnel.Count);
        Assert.Equal(("end", 5, "loading_loadlua", "funnel"), ((string)funnel[0]["type"]!, (int)funnel[0]["step"]!, (string)funnel[0]["step_name"]!, (string)funnel[0]["statistic_type"]!));
        Assert.Equal(1.5, (double)funnel[0]["elapse_time"]!, 3);
        // loading_loadrole was never begun, so its time is the whole run so far.
        Assert.Equal(Time.RealtimeSinceStartup, (double)funnel[1]["elapse_time"]!, 3);
        Assert.Equal("custom", agent.Logs.Last().Tag);
        Assert.True(manager);
    }

    [Fact]
    public void The_start_up_brings_in_the_built_in_sdk_manager_with_its_settings_before_the_asset_manager()
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"desktop"}""";
        WriteBuiltin("QVSdkMgr.json", """
            { "name": "QVSdkMgr", "components": [ { "type": "QVSdkMgr", "fields": { "m_Configs": [
              { "configType": "release", "pkg_Channel": "desktop", "game_id": "from-file", "account_server_url": "http://acc" } ] } } ] }
            """);
        WriteBuiltin("AssetsMgr.json", """{ "name": "AssetsMgr" }""");
        GameEntry.InitEntry();

        Assert.True(QVSdkMgr.Instance);
        Assert.Equal("from-file", QVSdkMgr.Instance!.game_id);
        Assert.True(SceneObject.Find("AssetsMgr"));
    }

    [Fact]
    public void The_level_of_the_developer_file_holds_for_the_sdks_start_up_before_the_log_manager_wakes()
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"desktop"}""";
        // The level a process starts with, which only the file changes.
        LogMgr.logLevel = LogMgr.LogLevel.E;
        // Level 0 is LogLevel.I, as the last assertion shows. LogMgr only arrives with AssetsMgr,
        // after the SDK manager.
        File.WriteAllText(Path.Combine(dataFolder, "debug.cfg"), """{ "logLevel": 0 }""");
        WriteBuiltin("QVSdkMgr.json", """{ "name": "QVSdkMgr", "components": [ { "type": "QVSdkMgr" } ] }""");
        WriteBuiltin("AssetsMgr.json", """{ "name": "AssetsMgr", "components": [ { "type": "LogMgr" } ] }""");

        GameEntry.InitEntry();

        // This info line would be dropped at level E, so its presence shows that the file was
        // applied before the SDK core started.
        Assert.Contains(Lines(LogLevel.Info), line => line.StartsWith("[QVSDK] initCoreModule", StringComparison.Ordinal));
        Assert.Equal(LogMgr.LogLevel.I, LogMgr.logLevel);
    }
}
