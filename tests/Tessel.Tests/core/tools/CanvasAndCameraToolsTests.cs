/*
 * Tests the helpers that place canvas elements, choose the camera for an object, cast rays through
 * a screen point and lay one object over another. Element and NewCamera build the scene, and
 * Settings names the two layers that the camera test uses. The expected values follow from the
 * sizes, positions and masks that each test sets up.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Tools;

public class CanvasAndCameraToolsTests : ClientTest
{
    protected override EngineSettings Settings() => new()
    {
        ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly],
        Layers = new Dictionary<int, string> { [5] = "UI", [8] = "Ground" },
    };

    private static RectTransform Element(string name, Transform? parent, Vector2 size, Vector2 anchored)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        // The parent is set first, so that size and anchored position are then given relative to
        // it. A null parent makes a root element.
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchored;
        return rect;
    }

    private static Camera NewCamera(string name, int cullingMask, string? tag = null)
    {
        var obj = new SceneObject(name);
        if (tag != null)
            obj.Tag = tag;
        var camera = obj.AddComponent<Camera>();
        // One bit per layer: 1 << 8 draws layer 8 alone, 0 draws nothing and ~0 draws every layer.
        camera.CullingMask = cullingMask;
        return camera;
    }

    [Fact]
    public void Attaching_a_canvas_element_keeps_its_anchored_position()
    {
        var panel = Element("Panel", null, new Vector2(200, 100), Vector2.Zero);
        var label = Element("Label", null, new Vector2(20, 10), new Vector2(7, -3));
        label.LocalScale = new Vector3(3, 3, 3);

        // Only the scale goes back to 1. A plain transform attached this way also loses its local
        // position, but here the anchored one has to survive.
        GoTools.Attach(label.SceneObject, panel, false);

        Assert.Same(panel, label.Parent);
        Assert.Equal((new Vector2(7, -3), Vector3.One), (label.AnchoredPosition, label.LocalScale));
    }

    [Theory]
    [InlineData(0, 0, true, 0, 0)]
    [InlineData(45, 0, false, 40, 0)]
    [InlineData(-47, 0, false, -40, 0)]
    [InlineData(0, 26, false, 0, 20)]
    [InlineData(45, -23, false, 40, -20)]
    public void CheckInside_gives_the_anchored_position_that_pulls_an_element_back_into_its_container(
        float x, float y, bool inside, float newX, float newY)
    {
        // A 100 x 60 container and a 20 x 20 element: its centre may range over [-40, 40] x [-20, 20].
        var container = Element("Container", null, new Vector2(100, 60), Vector2.Zero);
        var element = Element("Element", container, new Vector2(20, 20), new Vector2(x, y));

        // The correction is only reported, through newPos, and the element stays where it is. An x
        // of 45 lies past the limit of 40, so newPos gets 40; inside the range newPos repeats the
        // current position.
        var result = TransTools.CheckInside(element, container, out var newPos);

        Assert.Equal((inside, new Vector2(newX, newY)), (result, newPos));
        Assert.Equal(new Vector2(x, y), element.AnchoredPosition);
    }

    [Fact]
    public void The_camera_for_a_layer_is_the_canvas_camera_then_the_main_one_then_the_first_that_draws_it()
    {
        const int ui = 5;
        const int ground = 8;
        var main = NewCamera("Main", 1 << ground, Tags.MainCamera);
        var uiCamera = NewCamera("UI Camera", 1 << ui);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        var button = Element("Button", canvas.Transform, new Vector2(10, 10), Vector2.Zero);
        button.SceneObject.Layer = ui;
        var rock = new SceneObject("Rock") { Layer = ground };
        var badge = new SceneObject("Badge") { Layer = ui };

        Assert.Same(main, GoTools.FindCameraForLayer(rock));
        // The main camera does not draw the UI layer, so the search moves on to the first camera
        // that does. The button gets the same answer as long as its canvas has no camera.
        Assert.Same(uiCamera, GoTools.FindCameraForLayer(badge));
        Assert.Same(uiCamera, GoTools.FindCameraForLayer(button.SceneObject));

        // With a mask of 0 this camera can be chosen only through the canvas, which shows that the
        // canvas comes before any look at the masks.
        var overlayCamera = NewCamera("Canvas Camera", 0);
        canvas.WorldCamera = overlayCamera;
        Assert.Same(overlayCamera, GoTools.FindCameraForLayer(button.SceneObject));

        main.Enabled = false;
        uiCamera.Enabled = false;
        // Disabled cameras do not count, and the canvas camera, though still enabled, draws no
        // layer, so nothing is left for the rock.
        Assert.Null(GoTools.FindCameraForLayer(rock));
    }

    [Fact]
    public void A_screen_ray_from_the_camera_hits_what_lies_under_the_point()
    {
        var camera = NewCamera("Camera", ~0);
        camera.Transform.Position = new Vector3(0, 10, 0);
        // Turned by 90 degrees about x, the camera looks straight down from a height of 10 at the
        // box in the origin. A reach of 100 therefore hits it and a reach of 5 ends in the air.
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        var centre = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);

        Assert.True(VectorTools.ScreenRaycast(camera, centre, 100f, ~0, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal([box], VectorTools.ScreenRaycastAll(camera, centre, 100f, ~0).Select(h => h.Collider));
        Assert.False(VectorTools.ScreenRaycast(camera, centre, 5f, ~0, out _));
        Assert.False(VectorTools.ScreenRaycast(camera, new Vector2(0, 0), 100f, ~0, out _));
        // Viewport points run from 0 to 1, so this is the same centre as the pixel point above.
        Assert.True(VectorTools.ViewportRaycast(camera, new Vector2(0.5f, 0.5f), 100f, ~0, out _));
    }

    [Fact]
    public void An_object_overlaid_on_a_target_takes_the_target_s_place_on_screen_at_its_own_depth()
    {
        var camera = NewCamera("Main", ~0, Tags.MainCamera);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(2, 1, 10);
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(0, 0, 5);

        // Overlay is given no camera, so the scene needs one tagged as the main camera. It stands
        // at the origin looking along z, which makes z the depth: x becomes 2 * 5 / 10 = 1 and y
        // becomes 1 * 5 / 10 = 0.5.
        TransTools.Overlay(marker.Transform, target.Transform);

        // Half the depth, so half the offset from the view axis.
        var placed = marker.Transform.Position;
        Assert.True((placed - new Vector3(1, 0.5f, 5)).Magnitude < 1e-4f, $"placed at {placed}");
    }
}
