/*
 * Checks UI elements that follow or point at world objects: UIFollowTarget, BentWorldUIIndicator
 * and UIIndicatTarget. The constructor sets up a game camera and an overlay canvas shared by the
 * tests, and Element and Target create the two sides to connect. Tests that need screen visibility
 * first call UseUICamera, because an overlay canvas has no camera and never hides its elements.
 * Targets are then moved, frames stepped, and positions, active flags, events or fade values
 * compared. The border and ray geometry is also checked through direct calls, without frames.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class FollowerTests : ClientTest
{
    private readonly Camera gameCamera;
    private readonly Canvas canvas;

    // A world camera at the origin looking along +z that does not draw the UI layer, and an overlay canvas.
    public FollowerTests()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        gameCamera = new SceneObject("GameCam") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        gameCamera.CullingMask = ~(1 << Layers.UI);
        canvas = new SceneObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        // One frame passes before a test adds its elements, so the tick manager, camera and canvas
        // are already running.
        Step();
    }

    private RectTransform Element(Transform? parent, string name = "Hud")
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        var rect = obj.AddComponent<RectTransform>();
        // A null parent leaves the element outside the canvas, which is the case the first test
        // needs.
        if (parent is not null)
            rect.SetParent(parent, false);
        return rect;
    }

    private Transform Target(Vector3 at)
    {
        var target = new SceneObject("Unit").Transform;
        target.Position = at;
        return target;
    }

    [Fact]
    public void A_follower_outside_any_canvas_switches_itself_off()
    {
        var follow = UIFollowTarget.Follow(Element(null).SceneObject, Target(new Vector3(0f, 0f, 10f)), gameCamera);

        // No frame is stepped, so the missing canvas must already be noticed while Follow runs.
        Assert.False(follow.Enabled);
    }

    [Fact]
    public void On_an_overlay_canvas_the_element_sits_at_the_screen_point_and_is_never_hidden()
    {
        var hud = Element(canvas.Transform);
        var target = Target(new Vector3(1f, 2f, 10f));
        var follow = UIFollowTarget.Follow(hud.SceneObject, target, gameCamera);
        follow.m_TargetOffset = new Vector3(0f, 1f, 0f);
        follow.disableIfInvisible = true;

        // The target is now behind the camera and hiding is allowed, which would make the element
        // vanish if the canvas had a camera.
        target.Position = new Vector3(-2f, 0f, -10f);
        Step();

        // The offset is added in world space before projection: (-2, 0, -10) becomes (-2, 1, -10).
        // On an overlay canvas world units are screen pixels, so the point is used as it is, with
        // z set to 0.
        var screen = gameCamera.WorldToScreenPoint(new Vector3(-2f, 1f, -10f));
        Assert.Null(follow.uiCamera);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(screen.X, screen.Y, 0f), hud.Position);
    }

    /// <summary>
    /// Call this before creating a follower or indicator, as the tests do, so that it meets the
    /// canvas with its camera already in place. The camera draws only the UI layer, which the game
    /// camera leaves out.
    /// </summary>
    private void UseUICamera()
    {
        var uiCamera = new SceneObject("UICam") { Layer = Layers.UI }.AddComponent<Camera>();
        uiCamera.Transform.Position = new Vector3(0f, 0f, -1000f);
        uiCamera.CullingMask = 1 << Layers.UI;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
    }

    [Fact]
    public void Leaving_and_entering_the_screen_is_told_once_each_and_the_element_can_hide_meanwhile()
    {
        UseUICamera();
        var hud = Element(canvas.Transform);
        var target = Target(new Vector3(0f, 0f, 10f));
        var follow = UIFollowTarget.Follow(hud.SceneObject, target, gameCamera);
        var told = new List<bool>();
        follow.onLeaveScreen.AddListener(told.Add);

        target.Position = new Vector3(0f, 0f, -10f);
        // Three frames on each side show that the event reports changes and not the state per
        // frame: true once on leaving, false once on returning.
        Step(3);
        target.Position = new Vector3(0f, 0f, 10f);
        Step(3);
        Assert.Equal([true, false], told);
        Assert.True(hud.SceneObject.ActiveSelf);

        // Until now the element stayed active off screen, since hiding is a separate choice from
        // the event.
        follow.disableIfInvisible = true;
        target.Position = new Vector3(0f, 0f, -10f);
        Step();
        Assert.False(hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Following_a_transform_without_a_camera_keeps_the_previous_one()
    {
        var follow = UIFollowTarget.Follow(Element(canvas.Transform).SceneObject, Target(Vector3.Zero), gameCamera);
        var other = new SceneObject("Other").AddComponent<Camera>();

        follow.SetFollow(Target(Vector3.One), null);
        Assert.Same(gameCamera, follow.gameCamera);
        follow.SetFollow(Target(Vector3.One), other);
        Assert.Same(other, follow.gameCamera);
    }

    /// <summary>
    /// The border is 400 by 200, so the limits are 200 and 100. (400, 100) is halved to (200, 50),
    /// and (100, 400) is quartered to (25, 100). (0, -5) lies inside and is pushed outwards to (0,
    /// -100), with no sideways part to divide by.
    /// </summary>
    [Theory]
    [InlineData(400f, 100f, 200f, 50f)]
    [InlineData(100f, 400f, 25f, 100f)]
    [InlineData(0f, -5f, 0f, -100f)]
    public void The_border_point_lies_on_the_line_from_the_origin_towards_the_target(float x, float y, float bx, float by)
    {
        var indicator = BentIndicator();

        Assert.Equal(new Vector2(bx, by), indicator.GenerateIndicatorPos(new Vector2(x, y)));
        // The point (0, 100) lies exactly on the edge and counts as outside.
        Assert.Equal((false, true, false), (indicator.IsInBorder(new Vector2(400f, 0f)), indicator.IsInBorder(new Vector2(10f, 10f)), indicator.IsInBorder(new Vector2(0f, 100f))));
    }

    /// <summary>
    /// Angles run anticlockwise from straight down, and the left side gives 270, not -90.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 0f)]
    public void The_marker_turns_from_pointing_down_to_the_border_point(float x, float y, float degrees)
    {
        Assert.Equal(degrees, BentWorldUIIndicator.BorderAngle(new Vector2(x, y)), 3);
    }

    private BentWorldUIIndicator BentIndicator()
    {
        var border = Element(canvas.Transform, "Border");
        border.SizeDelta = new Vector2(400f, 200f);
        var indicator = Element(canvas.Transform, "Indicator").SceneObject.AddComponent<BentWorldUIIndicator>();
        indicator.m_RectBorder = border;
        // ProcessingBorder works from m_RectBorder and its size, so both are set before the call;
        // GenerateIndicatorPos and IsInBorder are used only after it.
        indicator.ProcessingBorder();
        return indicator;
    }

    [Fact]
    public void A_bent_indicator_without_a_target_is_off_and_with_one_it_marks_a_target_behind_the_viewer()
    {
        UseUICamera();
        var indicator = BentIndicator();
        indicator.m_ObjCtrlRender = Element(indicator.Transform, "Arrow").SceneObject;
        indicator.m_RectCtrl = (RectTransform)indicator.m_ObjCtrlRender.Transform;
        indicator.SetTarget(null, null);
        Assert.False(indicator.Enabled);

        // The target is straight behind the camera, so it projects to the middle of the screen and
        // would pass for visible if depth were ignored. Setting it also switches the component
        // back on.
        indicator.SetTarget(Target(new Vector3(0f, 0f, -10f)), gameCamera);
        Step();

        Assert.True(indicator.Enabled);
        Assert.True(indicator.m_ObjCtrlRender.ActiveSelf);
        var placed = indicator.m_RectCtrl.AnchoredPosition;
        // Which edge the arrow picks is left open, since the target has no sideways direction. The
        // limits are the half sizes, 200 and 100, less a little for rounding.
        Assert.True(MathF.Abs(placed.X) >= 199.9f || MathF.Abs(placed.Y) >= 99.9f, $"on the border: {placed}");
    }

    [Fact]
    public void An_area_indicator_fades_out_over_a_third_of_a_second_once_its_target_is_inside()
    {
        UseUICamera();
        var area = Element(canvas.Transform, "Area");
        area.SizeDelta = new Vector2(200f, 200f);
        var indicatorRect = Element(area, "Indicator");
        var indicator = indicatorRect.SceneObject.AddComponent<UIIndicatTarget>();
        indicator.gameCamera = gameCamera;
        indicator.m_Root = Element(indicatorRect, "Root").SceneObject;
        var target = Target(new Vector3(50f, 0f, 10f));
        indicator.target = target;
        Step();
        // The test adds no CanvasGroup, so it fetches the one the indicator provides after the
        // first frame has run.
        var group = indicatorRect.SceneObject.GetComponent<CanvasGroup>()!;
        Step(2);
        Assert.True(indicator.m_Root.ActiveSelf);

        target.Position = new Vector3(0f, 0f, 10f);
        Step(1, 0.2f);
        // Alpha falls by 3 per second, so 0.2 s takes it from 1 to 0.4. The next 0.2 s would give
        // -0.2, which stops at 0, and only then is the root switched off.
        Assert.Equal(0.4f, group.Alpha, 2);
        Step(1, 0.2f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(indicator.m_Root.ActiveSelf);
    }

    [Fact]
    public void A_ray_from_the_centre_leaves_the_box_on_its_edge()
    {
        var box = new Rect(-200f, -100f, 400f, 200f);

        // The ray towards (400, 100) meets the right edge at x = 200, half of the way, hence y =
        // 50. A ray of no length has no exit and returns false.
        Assert.True(UIIndicatTarget.LeavingPoint(box, Vector2.Zero, new Vector2(400f, 100f), out var exit, out _));
        Assert.Equal(200f, exit.X, 3);
        Assert.Equal(50f, exit.Y, 3);
        Assert.False(UIIndicatTarget.LeavingPoint(box, Vector2.Zero, Vector2.Zero, out _, out _));
    }
}
