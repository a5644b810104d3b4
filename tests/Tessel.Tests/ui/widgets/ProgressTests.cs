/*
 * Checks a layered progress bar, where the whole range is split into equal layers drawn over one
 * another, each with its own colour. Bar builds a fully wired bar under a window that records
 * events, and the tests set values and read the fill, colours and label back. Setting value
 * redraws, reports and lets the fade bar trail a drop, while InitValue gives the tests a starting
 * state without a trail. Tests of the fade and of tweens step time by hand, which needs the tween
 * engine started in the constructor.
 */
using OstraEngine;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.UI;

public class ProgressTests : ClientTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    private readonly SendingWindow window;

    public ProgressTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        window = new SceneObject("Wnd").AddComponent<SendingWindow>();
        window.Transform.SetParent(canvas.Transform, false);
        Tessel.Tween.TqTween.Init();
    }

    private T Child<T>(Transform parent, string name)
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().SetParent(parent, false);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The bar stays inactive until its parts are assigned, so it finds them when it starts.
    /// Without explicit colours it gets three, one for each layer of a three-layer bar.
    /// </summary>
    private UIProgress Bar(int layers, params Color[] colors)
    {
        var obj = new SceneObject("Bar");
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(window.Transform, false);
        rect.SizeDelta = new Vector2(200f, 20f);
        var bar = obj.AddComponent<UIProgress>();
        bar.maxLayer = layers;
        bar.m_LayerColors = colors.Length > 0 ? colors : [Red, Green, Blue];
        bar.m_CurrBar = Child<Image>(rect, "Curr");
        bar.m_PrevBar = Child<Image>(rect, "Prev");
        bar.m_FadeBar = Child<Image>(rect, "Fade");
        bar.m_Thumb = Child<RectTransform>(rect, "Thumb");
        bar.m_LayerLabel = Child<UILabel>(rect, "Layer");
        obj.SetActive(true);
        return bar;
    }

    /// <summary>
    /// The bar draws its fill by moving the image's right anchor, so the anchor's x is the filled
    /// fraction.
    /// </summary>
    private static float Fill(Image image) => image.RectTransform.AnchorMax.X;

    /// <summary>
    /// With three layers, 0.5 x 3 = 1.5: layer 1, half full, with the colour of layer 0 behind it.
    /// The label counts from 1 and so shows 2. The thumb follows the fill across the 200 wide bar
    /// to 100.
    /// </summary>
    [Fact]
    public void A_value_within_a_layer_fills_the_bar_by_its_place_in_that_layer_with_that_layers_colour()
    {
        var bar = Bar(3);

        bar.value = 0.5f;

        Assert.Equal(1, bar.layer);
        Assert.Equal(0.5f, Fill(bar.m_CurrBar!), 4);
        Assert.Equal((Green, Red), (bar.m_CurrBar!.Color, bar.m_PrevBar!.Color));
        Assert.Equal("2", bar.m_LayerLabel!.text);
        Assert.Equal(100f, bar.m_Thumb!.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// At the maximum, 1 x 3 gives layer 3, which has no share of the range left. The bar then
    /// shows the top layer full in its own colour, and the label stays at 3. At zero nothing lies
    /// behind the first layer, so the previous bar turns transparent.
    /// </summary>
    [Fact]
    public void The_maximum_is_a_full_top_layer_and_the_minimum_an_empty_first_one()
    {
        var bar = Bar(3);

        bar.value = 1f;
        Assert.Equal((3, 1f, Blue, "3"), (bar.layer, Fill(bar.m_CurrBar!), bar.m_CurrBar!.Color, bar.m_LayerLabel!.text));

        bar.value = 0f;
        Assert.Equal((0, 0f, "0"), (bar.layer, Fill(bar.m_CurrBar!), bar.m_LayerLabel!.text));
        Assert.Equal(0f, bar.m_PrevBar!.Color.A);
    }

    [Fact]
    public void Ranges_other_than_0_to_1_draw_the_fraction_within_the_layer()
    {
        var bar = Bar(2);
        bar.minValue = 100f;
        bar.maxValue = 300f;

        bar.value = 250f;

        // 250 is three quarters of the way from 100 to 300, and 0.75 x 2 layers = 1.5. The 50 set
        // next lies below the minimum and is drawn as empty.
        Assert.Equal((1, 0.5f), (bar.layer, Fill(bar.m_CurrBar!)));
        bar.InitValue(50f);
        Assert.Equal((0, 0f), (bar.layer, Fill(bar.m_CurrBar!)));
    }

    [Fact]
    public void A_drop_lets_the_fade_bar_shrink_from_the_top_of_the_current_layer_within_half_a_second()
    {
        var bar = Bar(3);
        bar.InitValue(0.9f);

        // The drop crosses from layer 2 into layer 0. The fade bar can show just one layer, so it
        // starts at that layer's top, 1/3, and not at 0.9.
        bar.value = 0.2f;
        Step(1, 0.1f);
        // 0.1 s in: a fifth of the way from 1/3 down to 0.2, within layer 0.
        var expected = (1f / 3f) + (0.2f * (0.2f - (1f / 3f)));
        Assert.Equal(expected * 3f, Fill(bar.m_FadeBar!), 3);

        // With 0.6 s passed the half second is over, and the fade bar rests at 0.2 x 3 = 0.6 of
        // the layer.
        Step(5, 0.1f);
        Assert.Equal(0.6f, Fill(bar.m_FadeBar!), 3);
    }

    [Fact]
    public void A_second_drop_restarts_the_fade_from_where_the_fade_bar_stands_and_a_rise_moves_it_at_once()
    {
        var bar = Bar(1);
        bar.InitValue(1f);
        bar.value = 0.6f;
        Step(1, 0.25f); // halfway: the fade bar stands at 0.8

        bar.value = 0.2f;
        Step(1, 0.25f);
        Assert.Equal(0.5f, Fill(bar.m_FadeBar!), 3); // halfway from 0.8 to 0.2

        // A rise has nothing to trail, so after a hundredth of a second the fade bar already
        // stands at the new value.
        bar.value = 0.9f;
        Step(1, 0.01f);
        Assert.Equal(0.9f, Fill(bar.m_FadeBar!), 3);
    }

    [Fact]
    public void Setting_the_same_value_again_neither_redraws_nor_reports()
    {
        var bar = Bar(1);
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.SetEvent(TriggerType.None, UIEvent.Send, "hp");

        bar.value = 0.4f;
        bar.value = 0.4f;

        Assert.Equal([0.4f], heard);
        Assert.Equal([(UIEvent.Send, "hp", (object)0.4f)], window.Events);
    }

    [Fact]
    public void A_tween_reports_every_step_to_the_listeners_and_the_window()
    {
        var bar = Bar(1);
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.SetEvent(TriggerType.None, UIEvent.Send, "hp");

        // Each step goes through value, so listeners and window hear the same number of changes.
        // The tweener's tag names the bar it belongs to. A target that is not a float gives null
        // instead of a tween.
        var tweener = bar.Tween(0f, 1f, 0.5f)!;
        Step(20);

        Assert.Same(bar, tweener.tag);
        Assert.Equal(1f, bar.value);
        Assert.True(heard.Count >= 10);
        Assert.Equal(heard.Count, window.Events.Count);
        Assert.Null(bar.Tween(null, "full", 1f));
    }

    /// <summary>
    /// Colours are picked by layer number modulo their count: 3 % 2 = 1 is green and 4 % 2 = 0 is
    /// red. Setting a colour does not wrap in this way, so -1 and 2 are ignored for two colours and
    /// the array stays as it was.
    /// </summary>
    [Fact]
    public void Layer_colours_repeat_and_a_layer_outside_the_colours_is_not_set()
    {
        var bar = Bar(5, Red, Green);

        bar.SetLayerColor(-1, Blue);
        bar.SetLayerColor(2, Blue);

        Assert.Equal((Green, Red), (bar.GetColorForLayer(3), bar.GetColorForLayer(4)));
        Assert.Equal([Red, Green], bar.m_LayerColors);
    }
}
