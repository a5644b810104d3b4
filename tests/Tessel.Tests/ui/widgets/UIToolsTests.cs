/*
 * Checks the UGUITools helpers for greying, screen limits, anchoring and pointer data, and the
 * UIInsideScreen component. Rect builds the small trees under one canvas that most tests need.
 * Positions are measured from the parent's centre, so limits are half the parent's size minus half
 * the rect's own.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class UIToolsTests : ClientTest
{
    private readonly Canvas canvas;

    public UIToolsTests() => canvas = new SceneObject("Canvas").AddComponent<Canvas>();

    private RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    [Fact]
    public void Only_the_shared_grey_material_counts_as_grey_among_materials_that_cannot_switch()
    {
        // Null and the default material are both accepted and count as not grey.
        Assert.False(UGUITools.IsGrayscale(null));
        Assert.False(UGUITools.IsGrayscale(Graphic.DefaultGraphicMaterial));
        Assert.True(UGUITools.IsGrayscale(UGUITools.grayscaleMat));
    }

    [Fact]
    public void Greying_a_tree_reaches_the_active_sprites_only()
    {
        var root = Rect(canvas.Transform, "Panel", new Vector2(100f, 100f));
        var shown = Rect(root, "Shown", Vector2.One).SceneObject.AddComponent<UISprite>();
        var hiddenBranch = Rect(root, "Hidden", Vector2.One);
        var hidden = Rect(hiddenBranch, "Inner", Vector2.One).SceneObject.AddComponent<UISprite>();
        var texture = Rect(root, "Tex", Vector2.One).SceneObject.AddComponent<UITexture>();
        // Only the branch is switched off, so the inner sprite is inactive through its parent. The
        // UITexture is active but is no sprite, and stays as it was.
        hiddenBranch.SceneObject.SetActive(false);

        UGUITools.SetGrayscale(root.SceneObject, true);

        Assert.Equal((true, false, false), (shown.grayscale, hidden.grayscale, texture.grayscale));
        // A null root is accepted and must not throw.
        UGUITools.SetGrayscale(null, true);
    }

    /// <summary>
    /// The screen reaches 400 by 300 from its centre and the panel 50 each way, so its centre may
    /// go to 350 and 250. At x = 360 the right edge is at 410, 10 too far, which gives 350.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)] // already inside
    [InlineData(360f, 0f, 350f, 0f)] // 10 past the right edge
    [InlineData(-380f, 295f, -350f, 250f)] // past the left and the top
    public void A_rect_is_pulled_back_inside_the_screen_rect(float x, float y, float expectedX, float expectedY)
    {
        var screen = Rect(canvas.Transform, "Screen", new Vector2(800f, 600f));
        var panel = Rect(canvas.Transform, "Panel", new Vector2(100f, 100f), new Vector2(x, y));

        var placed = UGUITools.InsideScreenPosition(panel, screen);

        Assert.Equal(new Vector2(expectedX, expectedY), placed);
    }

    [Fact]
    public void Outside_a_canvas_a_rect_keeps_its_position()
    {
        var loose = new SceneObject("Loose").AddComponent<RectTransform>();
        var panel = Rect(loose, "Panel", new Vector2(100f, 100f), new Vector2(5000f, 0f));

        // With neither a canvas above nor a screen rect given there is nothing to limit against,
        // so even 5000 comes back unchanged.
        Assert.Equal(new Vector2(5000f, 0f), UGUITools.InsideScreenPosition(panel, null));
    }

    [Fact]
    public void Anchoring_puts_the_chosen_point_of_one_rect_onto_the_chosen_point_of_another()
    {
        var target = Rect(canvas.Transform, "Target", new Vector2(100f, 40f), new Vector2(200f, 100f));
        var tip = Rect(canvas.Transform, "Tip", new Vector2(60f, 20f));
        // The anchors start in the parent's corner so that the check below can see the call moving
        // them to the centre, from where the returned position counts.
        tip.AnchorMin = tip.AnchorMax = Vector2.Zero;

        var onPivot = UGUITools.AnchorPosition(canvas, tip, tip.Pivot, target, target.Pivot, Vector2.Zero);
        Assert.Equal(new Vector2(0.5f, 0.5f), tip.AnchorMin);
        Assert.Equal(new Vector2(200f, 100f), onPivot);

        // The tip's bottom left onto the target's top right, 5 units further right.
        var corner = UGUITools.AnchorPosition(canvas, tip, Vector2.Zero, target, Vector2.One, new Vector2(5f, 0f));
        // The result is where the tip's pivot goes, hence half its size on top: x = 200 + 50 + 5 +
        // 30 = 285 and y = 100 + 20 + 10 = 130.
        Assert.Equal(new Vector2(200f + 50f + 5f + 30f, 100f + 20f + 10f), corner);
    }

    [Fact]
    public void A_rect_that_keeps_inside_the_screen_is_pulled_back_when_it_grows_past_the_root_canvas()
    {
        Step();
        var half = ((RectTransform)canvas.Transform).Rect.Size / 2f;
        // With a width of 100 the panel's right edge touches the canvas edge exactly, so it starts
        // inside.
        var panel = Rect(canvas.Transform, "Panel", new Vector2(100f, 100f), new Vector2(half.X - 50f, 0f));
        panel.SceneObject.AddComponent<UIInsideScreen>();

        // Growing to 140 adds 20 on each side and pushes the right edge out by 20. The resize
        // alone triggers the correction: the centre moves from half - 50 to half - 70 without a
        // step.
        panel.SizeDelta = new Vector2(140f, 100f);

        Assert.Equal(new Vector2(half.X - 70f, 0f), panel.AnchoredPosition);
    }

    [Fact]
    public void Made_pointer_data_belongs_to_its_event_system()
    {
        var system = new SceneObject("Events").AddComponent<EventSystem>();

        var data = UGUITools.GenEventData(system);

        Assert.Same(system, data.EventSystem);
    }
}
