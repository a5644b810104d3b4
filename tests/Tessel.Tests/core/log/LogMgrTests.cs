/*
 * Tests LogMgr, the level-filtered front of the engine's log. The tests call its logging methods
 * and then read the list of lines that the engine reported, through Written for level and text or
 * through Lines for a single level. The level is static and starts at errors only, so a test that
 * expects lower lines raises it first, either directly, through SetLevel, or with a debug.cfg file
 * that the component reads when it wakes.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Log;

public class LogMgrTests : ClientTest
{
    private static void LogAllLevels()
    {
        LogMgr.I("{0}", 5);
        LogMgr.D("{0}", 5);
        LogMgr.W("w{0}", 1);
        LogMgr.E("e{0}", 2);
    }

    private List<string> Written() => logged.Select(m => $"{m.Level}: {m.Text}").ToList();

    [Fact]
    public void By_default_only_errors_are_written()
    {
        LogAllLevels();

        Assert.Equal(["Error: e2"], Written());
    }

    [Fact]
    public void At_level_I_info_lines_carry_the_level_name_and_debug_lines_do_not()
    {
        LogMgr.logLevel = LogMgr.LogLevel.I;

        LogAllLevels();
        LogMgr.Info("plain");
        LogMgr.Log("debug");
        LogMgr.LogWarning("warned");
        LogMgr.LogError("failed");

        Assert.Equal(
            ["Info: I 5", "Info: 5", "Warning: w1", "Error: e2", "Info: plain", "Info: debug", "Warning: warned", "Error: failed"],
            Written());
    }

    [Fact]
    public void A_line_with_a_context_is_tied_to_that_object()
    {
        LogMgr.logLevel = LogMgr.LogLevel.I;
        var source = new SceneObject("Source");

        LogMgr.I(source, "{0}", 1);
        LogMgr.D(source, "{0}", 2);
        LogMgr.Log(LogMgr.LogLevel.W, source, "{0}", 3);
        LogMgr.E(source, "{0}", 4);

        Assert.Equal(["Info: I 1", "Info: 2", "Warning: 3", "Error: 4"], Written());
        Assert.All(logged, line => Assert.Same(source, line.Context));
    }

    [Fact]
    public void A_line_below_the_level_allocates_nothing_and_one_above_it_is_filled_with_every_argument()
    {
        var position = new Vector3(1f, 2f, 3f);

        var below = Allocations.Least(() =>
        {
            // The arguments are value types, which would be boxed if passed as objects, so a count
            // of zero shows that the level is checked before boxing or formatting.
            LogMgr.I("{0} <-- {1}({2})", position, 7, 12L);
            LogMgr.D("{0}:{1}", 7, 1.5f);
            LogMgr.W("{0}", 7);
        });
        LogMgr.logLevel = LogMgr.LogLevel.I;
        LogMgr.I("{0} <-- {1}({2})", "unit", 7, 12L);
        LogMgr.D("{0}:{1}", 7, 1.5f);

        Assert.Equal(0, below);
        Assert.Equal(["Info: I unit <-- 7(12)", "Info: 7:1.5"], Written());
    }

    [Theory]
    [InlineData(LogMgr.LogLevel.W, new[] { "Warning: w1", "Error: e2" })]
    [InlineData((LogMgr.LogLevel)4, new string[0])]
    [InlineData((LogMgr.LogLevel)(-1), new[] { "Info: I 5", "Info: 5", "Warning: w1", "Error: e2" })]
    public void The_level_compares_by_number(LogMgr.LogLevel level, string[] expected)
    {
        LogMgr.Log(LogMgr.LogLevel.E, "before");
        // Removes the line just written, so the expected lists cover only what is logged after
        // SetLevel.
        logged.Clear();
        var manager = new SceneObject("Log").AddComponent<LogMgr>();

        manager.SetLevel(level);
        LogAllLevels();

        Assert.Equal(expected, Written());
        Assert.Equal(level, manager.setLevel);
    }

    [Theory]
    [InlineData("""{"logLevel": 0}""", LogMgr.LogLevel.I)]
    [InlineData("""{"logLevel": 4}""", (LogMgr.LogLevel)4)]
    public void The_developer_file_sets_the_level_when_the_component_wakes(string text, LogMgr.LogLevel expected)
    {
        // The file has to exist before AddComponent, because the component reads it on waking.
        File.WriteAllText(Path.Combine(dataFolder, "debug.cfg"), text);

        new SceneObject("Log").AddComponent<LogMgr>();

        Assert.Equal(expected, LogMgr.logLevel);
    }

    /// <summary>
    /// The cases are a string, a fraction, a root that is not an object, and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"logLevel": "0"}""")]
    [InlineData("""{"logLevel": 0.5}""")]
    [InlineData("""[0]""")]
    [InlineData("""{"logLevel": """)]
    public void A_developer_file_without_an_integer_level_is_reported_and_changes_nothing(string text)
    {
        File.WriteAllText(Path.Combine(dataFolder, "debug.cfg"), text);

        new SceneObject("Log").AddComponent<LogMgr>();

        Assert.Equal(LogMgr.LogLevel.E, LogMgr.logLevel);
        Assert.Single(Lines(LogLevel.Error), line => line.Contains("debug.cfg", StringComparison.Ordinal));
    }

    [Fact]
    public void A_developer_file_that_is_no_JSON_is_reported_at_the_line_and_column_an_editor_shows()
    {
        File.WriteAllText(Path.Combine(dataFolder, "debug.cfg"), "{\n \"logLevel\": x }");

        new SceneObject("Log").AddComponent<LogMgr>();

        Assert.Single(Lines(LogLevel.Error), line => line.Contains("debug.cfg:2:14: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_thread_may_log_and_its_lines_arrive_on_the_main_thread()
    {
        var listenerThreads = new List<int>();
        OstraEngine.Log.MessageLogged += _ => listenerThreads.Add(Environment.CurrentManagedThreadId);

        var worker = new Thread(() => LogMgr.E("from {0}", "worker"));
        worker.Start();
        // Join makes sure the worker has logged before Step runs the frame whose listeners are
        // checked.
        worker.Join();
        Step();

        Assert.Equal(["from worker"], Lines(LogLevel.Error));
        Assert.Equal([Environment.CurrentManagedThreadId], listenerThreads);
    }
}
