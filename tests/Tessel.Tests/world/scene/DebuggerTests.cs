/*
 * Checks what the debug overlay logs and which lines it builds, reading the point lists instead of
 * a picture. A Debugger component is created first, and where drawing is tested one frame is
 * stepped so that it can set itself up. Units then enter through Debugger.Init and leave through
 * Debugger.Uninit, with their lines kept in a table by unit.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The debug overlay's logs, grid and unit lines, without the debug switch.</summary>
public class DebuggerTests : ClientTest
{
    private readonly Battle battle = new();

    [Fact]
    public void Logs_carry_the_logic_frame_and_the_info_log_waits_for_the_debug_switch()
    {
        new SceneObject("debugger").AddComponent<Debugger>();

        Debugger.LogE("lost {0}", 3);
        Debugger.LogI("quiet");

        // The prefix is the logic frame in four digits, still 0 here.
        Assert.Contains("[0000]lost 3", Lines(LogLevel.Error));
        Assert.DoesNotContain(logged, m => m.Text.Contains("quiet", StringComparison.Ordinal));
    }

    [Fact]
    public void The_map_grid_has_one_segment_per_cell_border_shifted_by_half_a_cell()
    {
        Map.size = new Vector(3f, 0f, 2f);
        var debugger = new SceneObject("debugger").AddComponent<Debugger>();
        Step();

        var grid = debugger.mapGrid!;
        // A map of 3 by 2 cells has 4 borders across one axis and 3 across the other, so 7
        // segments of two points each, 14 in all. The half cell shift runs the corners from -0.5
        // to 3 - 0.5 = 2.5 and 2 - 0.5 = 1.5.
        Assert.Equal((4 + 3) * 2, grid.points.Count);
        Assert.Equal(new Vector3(-0.5f, 0.01f, -0.5f), grid.points[0]);
        Assert.Equal(new Vector3(2.5f, 0.01f, 1.5f), grid.points[^1]);
    }

    [Fact]
    public void Round_units_get_a_circle_square_ones_a_thin_rectangle_and_camp_zero_no_alert()
    {
        var debugger = new SceneObject("debugger").AddComponent<Debugger>();
        Step();
        var round = battle.Unit<Role>(1, 1, new Vector(5f, 0f, 5f));
        var flat = battle.Unit<Role>(2, 0, new Vector(8f, 0f, 8f));
        // Sized again with a width of 0, which the outline must widen to 0.2 to stay visible.
        flat.InitEntity(new EntityData { size = new Vector(0f, 0f, 2f), forward = Vector.forward }, -1);

        Debugger.Init(round);
        Debugger.Init(flat);

        Assert.Equal(Debugger.CIRCLE_POINTS, debugger.lines[round].outline!.points.Count);
        var rect = debugger.lines[flat].outline!.points;
        Assert.Equal(Debugger.RECT_POINTS, rect.Count);
        Assert.Equal(0.2f, Vector3.Distance(rect[0], rect[1]), 4);
        Assert.Null(debugger.lines[flat].alert);
        Assert.Null(debugger.lines[flat].sight);

        Debugger.Uninit(flat);
        Assert.False(debugger.lines.ContainsKey(flat));
    }
}
