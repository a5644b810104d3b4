/*
 * Feeds messages straight into the handler of a log console and reads back its pending text, its
 * text blocks, its panel and its level list. The constructor builds a console with a scroll area
 * and one template line, so each test starts on an empty log with numbering at 001. Messages are
 * held in the pending text and split over blocks once they grow too long for one. The last test
 * assembles a second console of its own, because the shared one has no dropdown.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class LogViewerTests : ClientTest
{
    private readonly LogViewer viewer;
    private readonly SceneObject panel;

    public LogViewerTests()
    {
        var console = new SceneObject("Console");
        // The console stays inactive while its tree is put together. It is switched on only after
        // the root is set, so the viewer's first active frame sees the finished hierarchy.
        console.SetActive(false);
        panel = new SceneObject("Panel");
        panel.Transform.SetParent(console.Transform, false);
        var scroll = new SceneObject("Scroll").AddComponent<ScrollRect>();
        scroll.Transform.SetParent(panel.Transform, false);
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(scroll.Transform, false);
        scroll.Content = content;
        var template = new SceneObject("Line").AddComponent<Text>();
        template.Transform.SetParent(content, false);
        viewer = console.AddComponent<LogViewer>();
        viewer.root = panel;
        console.SetActive(true);
        Step();
    }

    [Fact]
    public void An_error_shows_numbered_in_red_with_its_trace_and_a_plain_line_without_either()
    {
        // The last argument is the kind of message: 0 brings the red colour and the trace, 3 drops
        // both. The numbering runs on across kinds, so the second line is 002.
        viewer.logMessageReceived("broken", "at Somewhere", 0);
        viewer.logMessageReceived("fine", "at Elsewhere", 3);

        Assert.Equal("<color=#FF0000><i>001$</i> broken\nat Somewhere</color>\n<i>002$</i> fine\n", viewer.pendingText);
    }

    [Fact]
    public void A_full_block_is_closed_with_all_its_lines_and_a_second_block_begins()
    {
        // Each entry is 5000 characters plus the 12 of its number prefix. One fits into a block,
        // but two together do not, so the second message closes the first block.
        var line = new string('x', 5000);
        viewer.logMessageReceived(line, "", 3);
        viewer.logMessageReceived(line, "", 3);

        Assert.Equal(["entText1", "entText2"], viewer.blocks.Select(b => b.Name));
        // The closed block ends without the line break that the pending text carries after each
        // entry.
        Assert.Equal("<i>001$</i> " + line, viewer.blocks[0].GetComponent<Text>()!.TextValue);
        Assert.Same(viewer.blocks[1].GetComponent<Text>(), viewer.currentBlock);
    }

    [Fact]
    public void A_first_message_longer_than_a_block_goes_into_the_first_block()
    {
        // There is nothing to close before the first message, so even one that is over the limit
        // by itself must not leave an empty block ahead of it.
        viewer.logMessageReceived(new string('y', 9000), "", 3);

        Assert.Single(viewer.blocks);
    }

    [Theory]
    [InlineData(LogViewer.SHOW_KEY, true)]
    [InlineData(LogViewer.HIDE_KEY, false)]
    public void The_swipe_keys_show_and_hide_the_console(KeyCode key, bool shown)
    {
        // The hide case has to start from a shown panel, or the check could pass without the key
        // doing anything.
        if (!shown)
            viewer.ShowContent();
        Engine.InputFeed.KeyDown(key);
        Step();
        Engine.InputFeed.KeyUp(key);
        Step(5);

        Assert.Equal(shown, panel.ActiveSelf);
    }

    [Fact]
    public void The_level_list_is_filled_with_the_level_names_and_choosing_one_sets_the_log_level()
    {
        new SceneObject("Log").AddComponent<LogMgr>();
        var console = new SceneObject("Console2");
        console.SetActive(false);
        var levels = new SceneObject("Levels").AddComponent<Dropdown>();
        levels.Transform.SetParent(console.Transform, false);
        var scroll = new SceneObject("Scroll").AddComponent<ScrollRect>();
        scroll.Transform.SetParent(console.Transform, false);
        scroll.Content = new SceneObject("Content").AddComponent<RectTransform>();
        scroll.Content.SetParent(scroll.Transform, false);
        new SceneObject("Line").AddComponent<Text>().Transform.SetParent(scroll.Content, false);
        console.AddComponent<LogViewer>();
        console.SetActive(true);
        Step();

        Assert.Equal(Enum.GetNames<LogMgr.LogLevel>(), levels.Options.Select(o => o.Text));
        // The option index is compared with the numeric value of the level, so the list has to
        // keep the order of the enum.
        Assert.Equal((int)LogMgr.logLevel, levels.Value);
        // The level is static and may hold any value here, so a different one is picked to make
        // the choice a real change.
        var chosen = LogMgr.logLevel == LogMgr.LogLevel.E ? LogMgr.LogLevel.W : LogMgr.LogLevel.E;
        levels.Value = (int)chosen;
        Assert.Equal(chosen, LogMgr.logLevel);
    }
}
