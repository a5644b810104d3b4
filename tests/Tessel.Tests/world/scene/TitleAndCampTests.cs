/*
 * Runs the packed sample game and checks its title and camp screens through the live scene and UI
 * tree. The tests first wait for the title window, then step frames at Frame60 so that loading,
 * layout and animation can settle before anything is measured. Camp and language are reached by
 * running the game's own script modules. Layout is judged from rectangles: AssertWithin compares a
 * label with its row, and Box gives canvas bounds for overlap tests.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.World.Scene;

/// <summary>The sample's title and its camp: the title's sliders, and in Chinese the bag's rows and the shop's products.</summary>
public sealed class TitleAndCampTests : SampleGameTest
{
    /// <summary>
    /// Static, so the sample is packed once for the class, although the test framework builds a new
    /// instance for each test case.
    /// </summary>
    private static readonly string PackedSample = SamplePacking.Pack("sample-camp-");

    protected override string Packed => PackedSample;

    // The labels of a row keep this far from its edge, clear of the frame's rim and rounded corners.
    private const float Clear = 12f;

    private static Transform Camp() => UIWindow.FindByName("WNDCamp")!.Transform;

    /// <summary>
    /// Treats the label's local position as its centre, measured from the row's centre, so it holds
    /// for centred pivots. For a 200 by 60 row the limits are 100 - 12 = 88 and 30 - 12 = 18. A
    /// label 40 wide at x = -70 reaches 70 + 20 = 90 and fails.
    /// </summary>
    private static void AssertWithin(Transform row, string label)
    {
        var frame = row.GetComponent<RectTransform>()!.Rect;
        var child = row.Find(label)!;
        var rect = child.GetComponent<RectTransform>()!.Rect;
        var at = child.LocalPosition;
        var (halfW, halfH) = (frame.Width / 2f - Clear, frame.Height / 2f - Clear);
        Assert.True(MathF.Abs(at.X) + rect.Width / 2f <= halfW && MathF.Abs(at.Y) + rect.Height / 2f <= halfH,
            $"{row.SceneObject.Name}/{label} spans {at.X - rect.Width / 2f}..{at.X + rect.Width / 2f} by {at.Y - rect.Height / 2f}..{at.Y + rect.Height / 2f} in {frame.Width}x{frame.Height}");
    }

    private void WaitForTitle()
    {
        // The window may be missing or still inactive at first, so both are polled. The assertion
        // inside the loop turns a title that never comes into a failure instead of an endless
        // wait.
        for (var i = 0; !(UIWindow.FindByName("WNDTitle") is { } t && t.SceneObject.ActiveInHierarchy); i++)
        {
            Assert.True(i < 3000, "the title did not come up");
            Step(1, Frame60);
        }
    }

    // The bounds of a widget in the canvas's space.
    private static (float Left, float Bottom, float Right, float Top) Box(Transform t)
    {
        // Taking the minimum and maximum over the corners makes the result independent of their
        // order.
        var corners = t.GetComponent<RectTransform>()!.GetWorldCorners();
        return (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    [Theory]
    [InlineData("Hero", "Hips/Spine/Chest/Neck/Head")]
    [InlineData("Dog", "Body/Chest/Head")]
    [InlineData("Raider", "Hips/Spine/Chest/Neck/Head")]
    public void The_figures_behind_the_title_move_in_their_idle_motions(string figure, string bone)
    {
        WaitForTitle();
        Transform? found = null;
        for (var i = 0; found == null; i++)
        {
            Assert.True(i < 600, $"{figure} did not come on the set");
            Step(1, Frame60);
            // The set and its figures can arrive after the title does, so a missing set, figure or
            // bone just means another frame. The name is matched by its start, which allows for a
            // suffix.
            found = SceneObject.Find("Set")?.Transform.FirstOrDefault(t => t.SceneObject.Name.StartsWith(figure, StringComparison.Ordinal))?.Find(bone);
        }
        // A set keeps distinct rotations, so a frozen bone would leave one entry. Eight samples
        // taken 15 frames apart cover 120 frames, and at least five of them must differ.
        var poses = new HashSet<Quaternion>();
        for (var i = 0; i < 8; i++)
        {
            Step(15, Frame60);
            poses.Add(found.LocalRotation);
        }
        Assert.True(poses.Count > 4, $"{figure}'s {bone} took {poses.Count} poses in two seconds");
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_sliders_handle_stays_off_its_label_and_the_slider_above_at_any_value()
    {
        WaitForTitle();
        var options = UIWindow.FindByName("WNDTitle")!.Transform.Find("Options")!;
        foreach (var value in (float[])[0f, 0.5f, 1f])
        {
            // Each slider is paired with the widgets its handle could run into. Sounds is also
            // checked against the whole Music slider, which by then stands at the same value.
            foreach (var (slider, others) in (ReadOnlySpan<(string, string[])>)[("Music", ["MusicLabel", "Language"]), ("Sounds", ["SoundsLabel", "MusicLabel", "Music"])])
            {
                options.Find(slider)!.GetComponent<UISlider>()!.value = value;
                // The handle is measured after two frames, to give the new value time to reach its
                // position.
                Step(2, Frame60);
                var handle = Box(options.Find(slider + "/Handle")!);
                foreach (var other in others)
                {
                    var box = Box(options.Find(other)!);
                    // Two boxes are apart as soon as one axis separates them, and touching edges
                    // count as apart: a handle with its bottom at 40 clears a label with its top
                    // at 40.
                    var apart = handle.Top <= box.Bottom || handle.Bottom >= box.Top || handle.Right <= box.Left || handle.Left >= box.Right;
                    Assert.True(apart, $"at {value} the {slider} handle {handle} covers {other} {box}");
                }
            }
        }
    }

    [Fact]
    public void The_camp_keeps_its_counts_and_locks_off_the_rows_rims_and_names_its_products_in_chinese()
    {
        WaitForTitle();
        // One call of next() must land on 'cn', so this also depends on the language the sample
        // starts in and on the order of its languages.
        Assert.True(IsTrue("import('game/lang').next() return import('game/lang').current == 'cn'"));
        Assert.True(IsTrue("import('game/screens').refresh_title() return true"));
        Step(30, Frame60);
        Assert.True(IsTrue("import('game/screens').open_camp() return true"));
        for (var i = 0; !(UIWindow.FindByName("WNDCamp") is { } c && c.SceneObject.ActiveInHierarchy); i++)
        {
            Assert.True(i < 600, "the camp did not open");
            Step(1, Frame60);
        }
        Step(30, Frame60);

        var rows = Camp().Find("Bag/Scroll/Grid")!.Where(r => r.SceneObject.ActiveSelf).ToList();
        // Without this the loop below would pass on an empty bag. Inactive rows are filtered out
        // beforehand.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            AssertWithin(row, "Count");
            AssertWithin(row, "Lock");
        }
        foreach (var product in (string[])["Product1", "Product2"])
        {
            var row = Camp().Find("Shop/" + product)!;
            AssertWithin(row, "Title");
            AssertWithin(row, "Desc");
            var title = row.Find("Title")!.GetComponent<UILabel>()!.text;
            // One character in the range U+4E00 to U+9FFF is enough, so a title may mix in digits
            // or Latin letters.
            Assert.Contains(title, ch => ch >= '\u4e00' && ch <= '\u9fff');
        }
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
}
