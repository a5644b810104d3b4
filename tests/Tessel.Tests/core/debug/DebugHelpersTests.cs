using OstraEngine;

namespace Tessel.Tests.Core.Debug;

public class DebugHelpersTests : ClientTest
{
    [Theory]
    [InlineData(false, 73)]
    [InlineData(true, 37)]
    public void A_circle_is_72_five_degree_segments_or_every_other_one_and_a_closing_line(bool dotted, int lines)
    {
        GizmosTools.DrawCircle(new Vector3(10f, 0f, 0f), Quaternion.Identity, 2f, Color.Red, dotted);

        var drawn = Gizmos.Lines;
        Assert.Equal(lines, drawn.Count);
        Assert.All(drawn, line => Assert.Equal(2f, Vector3.Distance(line.From, new Vector3(10f, 0f, 0f)), 3));
        Assert.True(drawn[^1].From == drawn[^1].To);
        Assert.Equal(Color.White, Gizmos.Color);
        Assert.Equal(Color.Red, drawn[0].Color);
    }

    [Fact]
    public void A_rectangle_is_four_edges_around_its_centre_and_lines_last_one_frame()
    {
        GizmosTools.DrawRect(Vector3.Zero, Quaternion.Euler(0f, 90f, 0f), 4f, 2f, Color.Green);

        Assert.Equal(4, Gizmos.Lines.Count);
        Assert.Equal(1f, MathF.Abs(Gizmos.Lines[0].From.X), 3);
        Step();
        Assert.Empty(Gizmos.Lines);
    }

    [Theory]
    [InlineData(400f, 0f, 90f, 40f)]
    [InlineData(-30f, 0f, 90f, 0f)]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(45f, 0f, 90f, 45f)]
    public void Angles_wrap_once_and_are_clamped(float angle, float min, float max, float clamped)
    {
        Assert.Equal(clamped, MouseOrbit.ClampAngle(angle, min, max));
    }

    [Fact]
    public void A_distance_tween_moves_the_camera_in_a_little_every_frame()
    {
        var target = new SceneObject("model").Transform;
        var orbit = new SceneObject("camera").AddComponent<MouseOrbit>();
        orbit.Set(target);
        orbit.y = 30f;

        orbit.Auto(20f, 10f, 1f);
        var distances = new List<float> { Vector3.Distance(orbit.Transform.Position, target.Position) };
        for (var i = 0; i < 31; i++)
        {
            Step();
            distances.Add(Vector3.Distance(orbit.Transform.Position, target.Position));
        }

        // The first frame places at the tween's start again: its time is added only after the distance is taken.
        Assert.Equal(20f, distances[0], 3);
        Assert.Equal(20f, distances[1], 3);
        Assert.True(distances.Skip(1).Zip(distances.Skip(2)).Take(29).All(pair => pair.Second < pair.First));
        Assert.InRange(distances[^1], 10f, 10.4f);
        Assert.Equal(0f, orbit.duration);
    }

    [Theory]
    [InlineData(300f, 5f)]
    [InlineData(50f, 0f)]
    public void A_drag_turns_and_places_the_camera_at_once_except_in_the_bottom_strip(float height, float yaw)
    {
        var target = new SceneObject("model").Transform;
        var orbit = new SceneObject("camera").AddComponent<MouseOrbit>();
        orbit.Set(target);
        orbit.y = 30f;
        orbit.distance = 10f;
        Engine.InputFeed.MouseMoved(300f, height);
        Engine.InputFeed.MouseButton(0, true);
        Step();

        // Ten pixels to the right: the "Mouse X" axis reads 1, so the yaw grows by 250 x 0.02.
        Engine.InputFeed.MouseMoved(310f, height);
        Step();
        Engine.InputFeed.MouseButton(0, false);

        Assert.Equal(yaw, orbit.x, 3);
        var placed = yaw != 0f;
        Assert.Equal(placed, Vector3.Distance(orbit.Transform.Position, target.Position) > 9.9f);
        if (placed)
            Assert.Equal(yaw, orbit.Transform.EulerAngles.Y, 2);
    }
}
