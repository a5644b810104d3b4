/*
 * Checks two sliders: a plain one with mirroring, a sub-range, a radial handle and events, and a
 * layered one that splits its range into coloured layers. Slider builds either kind under a window
 * that records events, and Layered adds the parts that layers need. In the layered slider value is
 * the overall target, while m_OriginValue is what the main bar shows within the current layer.
 * Changes glide over half a second, either on the main bar or, if there is one, on a follow bar,
 * so those tests step time in quarters of a second.
 */
using OstraEngine;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.UI;

public class SliderTests : ClientTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private readonly SendingWindow window;

    public SliderTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        window = new SceneObject("Wnd").AddComponent<SendingWindow>();
        window.Transform.SetParent(canvas.Transform, false);
        Tessel.Tween.TqTween.Init();
    }

    private static RectTransform Rect(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// The set-up callback runs while the object is still inactive, so its settings are in place
    /// when the slider starts. One step then lets the start-up frame pass before a test touches the
    /// value.
    /// </summary>
    private T Slider<T>(Action<T, RectTransform> setUp)
        where T : Slider
    {
        var obj = new SceneObject("Slider");
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(window.Transform, false);
        rect.SizeDelta = new Vector2(200f, 20f);
        var fill = Rect(rect, "Fill");
        fill.SceneObject.AddComponent<Image>();
        var slider = obj.AddComponent<T>();
        slider.FillRect = fill;
        setUp(slider, rect);
        obj.SetActive(true);
        Step();
        return slider;
    }

    /// <summary>
    /// Mirroring happens when the value is stored: 0.3 becomes 1 - 0.3 = 0.7, and both the value
    /// read back and the fill show 0.7. Writing back a value that was just read would therefore
    /// flip it.
    /// </summary>
    [Fact]
    public void A_mirrored_slider_stores_and_reads_back_the_mirrored_value()
    {
        var slider = Slider<UISlider>((s, _) => s.antiProgress = true);

        slider.value = 0.3f;

        Assert.Equal(0.7f, slider.value, 5);
        Assert.Equal(0.7f, slider.FillRect!.AnchorMax.X, 5);
    }

    /// <summary>
    /// The limits are fractions of the whole range. Half of the way from 0.2 to 0.6 is 0.4, which
    /// on a range of 10 to 20 means 10 + 0.4 x 10 = 14.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.4f)]
    [InlineData(10f, 20f, 14f)] // the sub-range lies within the whole range, from its minimum
    public void Progress_is_placed_within_the_sub_range(float min, float max, float expected)
    {
        var slider = Slider<UISlider>((s, _) =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.minLmt = 0.2f;
            s.maxLmt = 0.6f;
        });

        slider.SetProgress(0.5f);

        Assert.Equal(expected, slider.value, 4);
    }

    /// <summary>
    /// Half of a 180 degree fill is 90 degrees. Positive z turns counter-clockwise, so a clockwise
    /// fill needs the negative angle.
    /// </summary>
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, -90f)]
    public void A_half_circle_fill_turns_the_handle_a_quarter_turn_at_half_value(bool clockwise, float degrees)
    {
        var slider = Slider<UISlider>((s, rect) =>
        {
            var image = s.FillRect!.GetComponent<Image>()!;
            image.Type = Image.ImageType.Filled;
            image.FillMethod = Image.FillMethods.Radial180;
            image.FillClockwise = clockwise;
            s.m_RadialHandle = Rect(rect, "Handle");
        });

        slider.value = 0.5f;

        var expected = Quaternion.Euler(0f, 0f, degrees);
        // Compares by the angle between the rotations, since two quaternions with opposite signs
        // describe the same rotation.
        Assert.True(Quaternion.Angle(expected, slider.m_RadialHandle!.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Value_changes_reach_the_window_once_the_binding_has_a_parameter()
    {
        var slider = Slider<UISlider>((_, _) => { });
        slider.value = 0.2f;
        // A click binding is kept apart from value changes, so neither this one nor having no
        // binding sends anything. Just the binding for TriggerType.None reports the value.
        slider.SetEvent(TriggerType.PointerClick, UIEvent.Send, "ignored");
        slider.value = 0.3f;
        Assert.Empty(window.Events);

        slider.SetEvent(TriggerType.None, UIEvent.Send, "volume");
        slider.value = 0.4f;

        Assert.Equal([(UIEvent.Send, "volume", (object)0.4f)], window.Events);
    }

    [Fact]
    public void A_slider_tween_starts_from_the_source_and_only_takes_floats()
    {
        var slider = Slider<UISlider>((_, _) => { });

        var tweener = slider.Tween(0.2f, 0.8f, 0.5f)!;
        // The source value is applied at once, before any time has passed.
        Assert.Equal(0.2f, slider.value, 5);
        Step(20);

        Assert.Equal(0.8f, slider.value, 4);
        Assert.Same(slider, tweener.tag);
        // A target of the wrong type is turned down with null, whereas a source of the wrong type
        // throws on the cast.
        Assert.Null(slider.Tween(null, Vector2.One, 1f));
        Assert.Throws<InvalidCastException>(() => slider.Tween("low", 1f, 1f));
    }

    /// <summary>
    /// Leaving out the follow rect changes behaviour as well as looks: the main bar then glides by
    /// itself instead of jumping ahead of a trailing bar.
    /// </summary>
    private UISliderExt Layered(int layers, bool follow)
    {
        return Slider<UISliderExt>((s, rect) =>
        {
            s.totalLayer = layers;
            s.m_LayerColors = [Red, Green];
            s.m_PrevLayer = Rect(rect, "Prev").SceneObject.AddComponent<Image>();
            s.lbLayer = Rect(rect, "Label").SceneObject.AddComponent<UILabel>();
            if (follow)
                s.m_FollowRect = Rect(rect, "Follow");
        });
    }

    [Fact]
    public void A_layered_slider_shows_the_value_within_its_layer_and_the_layer_number()
    {
        var slider = Layered(4, follow: false);

        slider.InitValue(0.6f);

        // 0.6 x 4 layers = 2.4, so layer 2 is 0.4 full and the label, counting from 1, shows 3.
        // Rounding takes out the float error of that product.
        Assert.Equal((2, 0.4f, "3"), (slider.layer, MathF.Round(slider.m_OriginValue, 4), slider.lbLayer!.text));
        Assert.Equal(Green, slider.m_PrevLayer!.Color); // layer 1, colours repeat
    }

    /// <summary>
    /// Unlike the progress bar, this slider shows its maximum as layer 3 with an empty main bar. It
    /// still looks full because the image behind it has the colour of the top layer, 2.
    /// </summary>
    [Fact]
    public void At_its_maximum_a_layered_slider_shows_an_empty_bar_over_the_top_layer_colour()
    {
        var slider = Layered(3, follow: false);

        slider.InitValue(1f);

        Assert.Equal((3, 0f), (slider.layer, slider.m_OriginValue));
        Assert.Equal(slider.GetColorForLayer(2), slider.m_PrevLayer!.Color);
    }

    [Fact]
    public void Without_a_follow_bar_the_main_bar_glides_and_a_new_value_midway_glides_on_from_where_it_stands()
    {
        var slider = Layered(1, follow: false);
        slider.InitValue(0.8f);

        // The glide takes half a second, so a quarter second brings the bar halfway from 0.8 to
        // 0.2, to 0.5. The new value then starts a fresh glide from there: halfway from 0.5 to 0.4
        // is 0.45.
        slider.value = 0.2f;
        Step(1, 0.25f);
        Assert.Equal(0.5f, slider.m_OriginValue, 3);

        slider.value = 0.4f;
        Step(1, 0.25f);
        Assert.Equal(0.45f, slider.m_OriginValue, 3);
        Step(2, 0.25f);
        Assert.Equal(0.4f, slider.m_OriginValue, 3);
    }

    [Fact]
    public void A_follow_bar_trails_a_drop_and_jumps_on_a_rise()
    {
        var slider = Layered(1, follow: true);
        slider.InitValue(0.8f);
        Assert.Equal(0.8f, slider.m_FollowRect!.AnchorMax.X, 4);

        slider.value = 0.2f;
        // With a follow bar the main bar drops at once, before any step, and just the follow bar
        // takes the half second.
        Assert.Equal(0.2f, slider.m_OriginValue, 4);
        Step(1, 0.25f);
        Assert.Equal(0.5f, slider.m_FollowRect.AnchorMax.X, 3);
        Step(2, 0.25f);
        Assert.Equal(0.2f, slider.m_FollowRect.AnchorMax.X, 3);

        // No step follows this rise, so the follow bar has to jump within the setter, ending any
        // trail.
        slider.value = 0.7f;
        Assert.Equal(0.7f, slider.m_FollowRect.AnchorMax.X, 4);
    }

    /// <summary>
    /// The trail runs on the overall value and is turned into a place within a layer when drawn:
    /// 0.8125 x 4 = 3.25 shows as 0.25, and 0.65625 x 4 = 2.625 as 0.625. The main bar shows 0 for
    /// both 0.75 and 0.5, so a check on its shown value would miss the second drop and leave the
    /// trail aimed at 0.75.
    /// </summary>
    [Fact]
    public void A_drop_during_a_trail_trails_on_to_the_newest_value_even_when_the_main_bar_stands_still()
    {
        var slider = Layered(4, follow: true);
        slider.InitValue(0.875f);
        slider.value = 0.75f;
        Step(1, 0.25f);
        Assert.Equal(0.25f, slider.m_FollowRect!.AnchorMax.X, 3); // halfway at 0.8125, a quarter into layer 3

        // 0.5 stands at the start of layer 2, where 0.75 stood in layer 3: the main bar does not move.
        slider.value = 0.5f;
        Step(1, 0.25f);
        Assert.Equal(0.625f, slider.m_FollowRect.AnchorMax.X, 3); // halfway from 0.8125 at 0.65625
        Step(2, 0.25f);
        Assert.Equal(0f, slider.m_FollowRect.AnchorMax.X, 3);
    }
}
