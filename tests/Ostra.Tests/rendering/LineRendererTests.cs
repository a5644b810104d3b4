/*
 * Checks the geometry that line and trail renderers make. The line test builds a draw list for the
 * camera and examines the mesh listed for its renderer, because the strip is turned towards that
 * camera. The trail test looks only at the number of points, which depends on the distance moved
 * and the time stepped.
 */
namespace OstraEngine.Tests;

public sealed class LineRendererTests : EngineTest
{
    private readonly Camera camera;

    public LineRendererTests()
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        // A square target of known size fixes how many pixels the view's height has, which the
        // width in pixels is worked out from.
        camera.TargetTexture = new RenderTexture(100, 100);
    }

    [Theory]
    [InlineData(false, 0.2f, 0.1f)]
    // Ten pixels of 100 at depth 5 with a 60 degree view: 10 * 2 * 5 * tan 30 / 100 across.
    [InlineData(true, 10f, 0.288675f)]
    public void A_line_faces_the_camera_at_its_width_in_world_units_or_pixels(bool inPixels, float width, float halfAcross)
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Shader.Find("Ostra/Unlit"));
        line.SetPositions([new Vector3(-1f, 0f, 5f), new Vector3(1f, 0f, 5f)]);
        (line.StartWidth, line.EndWidth, line.WidthInPixels) = (width, width, inPixels);
        (line.StartColor, line.EndColor) = (Color.Red, Color.Blue);

        var mesh = Drawn(line);

        // Each point gives two vertices, the lower first, half the width to either side. The pixel
        // case is 0.57735 across in all, so 0.288675 each way.
        AssertNear([new(-1f, -halfAcross, 5f), new(-1f, halfAcross, 5f), new(1f, -halfAcross, 5f), new(1f, halfAcross, 5f)], mesh.Vertices);
        Assert.Equal([Color.Red, Color.Red, Color.Blue, Color.Blue], mesh.Colors);
        // Seen from the camera, the first triangle turns clockwise: its normal points back at the camera (-z).
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z < 0f);
    }

    [Fact]
    public void A_trail_leaves_points_a_distance_apart_and_forgets_them_after_its_time()
    {
        var mover = new SceneObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.MinVertexDistance = 0.25f;

        // Ten frames a second, 0.1 apart: points at x 0, 0.3 and 0.6, left at 0.1, 0.4 and 0.7 seconds.
        for (var i = 0; i < 7; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.1f, 0f, 5f);
            // Moves come before the step, so the place at x = 0.3 is seen when the clock reaches
            // 0.4. Places at 0.1 and 0.2 are nearer than 0.25 to the last point and leave none.
            Step(seconds: 0.1);
        }
        Assert.Equal(3, trail.PositionCount);

        // At 1.2 seconds the first is older than a second.
        trail.Emitting = false;
        // Points go on ageing while the trail is not emitting. The second, left at 0.4 seconds, is
        // 0.8 old by now and stays.
        Step(5, 0.1);
        Assert.Equal(2, trail.PositionCount);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    /// <summary>
    /// Fails unless the renderer is listed exactly once; other renderers in the list do not matter.
    /// </summary>
    private Mesh Drawn(Renderer renderer)
    {
        var list = new DrawList();
        list.Build(camera);
        return Assert.Single(Enumerable.Range(0, list.Count).Select(i => list[i]), item => item.Renderer == renderer).Mesh;
    }

    /// <summary>
    /// The tolerance covers rounding in the mesh and in the six digits of the expected pixel width.
    /// </summary>
    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True((expected[i] - actual[i]).Magnitude < 1e-4f, $"vertex {i}: expected {expected[i]}, got {actual[i]}");
    }
}
