/*
 * Checks how layout components turn size requests into rectangles. The first class builds a column
 * with a vertical group, adds children whose layout elements ask for heights, triggers a rebuild
 * and compares sizes and positions. The second fits one rectangle to a fixed aspect ratio in each
 * mode. Positions are measured from the centre of the parent with y upwards, so a child's y is
 * half the column's height minus its top and half its own height.
 */
namespace OstraEngine.Tests;

public sealed class LayoutTests : EngineTest
{
    private readonly RectTransform column;
    private readonly VerticalLayoutGroup group;

    public LayoutTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        column = new SceneObject("Column").AddComponent<RectTransform>();
        column.SetParent(canvas.Transform, false);
        column.SizeDelta = new Vector2(100f, 200f);
        group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(Left: 5, Right: 5, Top: 10);
        group.Spacing = 4f;
        // Without forced expansion, spare height goes only to children that ask for it with a
        // flexible height.
        group.ChildForceExpandHeight = false;
    }

    /// <summary>
    /// Each tuple becomes a separate LayoutElement on the same object, so that a child can carry
    /// competing requests of different priority.
    /// </summary>
    private RectTransform Child(string name, params (int Priority, float Preferred, float Flexible)[] elements)
    {
        var child = new SceneObject(name).AddComponent<RectTransform>();
        child.SetParent(column, false);
        foreach (var (priority, preferred, flexible) in elements)
        {
            var element = child.SceneObject.AddComponent<LayoutElement>();
            element.LayoutPriority = priority;
            element.PreferredHeight = preferred;
            element.FlexibleHeight = flexible;
        }
        return child;
    }

    [Fact]
    public void A_column_stacks_preferred_heights_gives_the_rest_to_the_flexible_child_and_fills_the_width()
    {
        // A negative size gives no opinion; among opinions the highest priority wins.
        var a = Child("A", (2, -1f, -1f), (1, 20f, -1f));
        // 30 wins over 99 by priority. In A the higher priority holds -1, so the lower one's 20
        // counts.
        var b = Child("B", (1, 99f, -1f), (2, 30f, -1f));
        var c = Child("C", (1, 10f, 1f));

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        // Heights 20, 30 and 10 + (200 - 78) from the top padding of 10, spaced by 4: tops at 10, 34 and 68.
        Assert.Equal([20f, 30f, 132f], new[] { a.Rect.Height, b.Rect.Height, c.Rect.Height });
        // The column's top is at +100. A starts 10 below it and is 20 high, so its centre is at
        // 80.
        Assert.Equal(100f - 10f - 10f, a.LocalPosition.Y, 3);
        Assert.Equal(100f - 34f - 15f, b.LocalPosition.Y, 3);
        Assert.Equal(100f - 68f - 66f, c.LocalPosition.Y, 3);
        // The side paddings of 5 leave 90 of the 100 width, centred at 0.
        Assert.Equal((90f, 0f), (a.Rect.Width, a.LocalPosition.X));
    }

    [Fact]
    public void A_fitter_sizes_the_column_to_its_preferred_height_and_a_disabled_group_places_nothing()
    {
        Child("A", (1, 20f, -1f));
        var b = Child("B", (1, 30f, -1f));
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(10f + 20f + 4f + 30f, column.Rect.Height);

        group.Enabled = false;
        // The new request of 50 would show if the disabled group still placed its children; B
        // keeps the 30 from the earlier pass.
        b.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 50f;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(30f, b.Rect.Height);
    }
}

/// <summary>
/// Width 100 gives height 50, and height 40 gives width 80. Fitting in 400 by 150 is limited by the
/// height, so 300 by 150; covering it is ruled by the width, so 400 by 200.
/// </summary>
public sealed class AspectRatioFitterTests : EngineTest
{
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 100f, 50f)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 80f, 40f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 300f, 150f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 400f, 200f)]
    public void A_rectangle_of_100_by_40_in_a_parent_of_400_by_150_keeps_a_ratio_of_2(AspectRatioFitter.AspectMode mode, float width, float height)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var parent = new SceneObject("Parent").AddComponent<RectTransform>();
        parent.SetParent(canvas.Transform, false);
        parent.SizeDelta = new Vector2(400f, 150f);
        var rect = new SceneObject("Picture").AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.SizeDelta = new Vector2(100f, 40f);
        var fitter = rect.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 2f;

        // The size is read straight afterwards with no step or canvas update, so setting the mode
        // has to be enough.
        fitter.Mode = mode;

        Assert.Equal((width, height), (rect.Rect.Width, rect.Rect.Height));
    }
}
