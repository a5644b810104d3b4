/*
 * Tests the numbers that float over a unit from three sides: the text made for a number, the life
 * of an entry in a widget, and the view that adds an entry when health changes. The widget tests
 * put a TickManager into the scene, take a HUDText from NewWidget and let frames pass with Step.
 * One test drives a HUDText.Entity by hand instead, so no widget or tick takes part in it.
 */
using OstraEngine;
using Tessel.UGUI;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class HudTests : ClientTest
{
    [Theory]
    [InlineData(-25, "-25")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1500, "1500")]
    [InlineData(-1000, "-1000")]
    public void A_number_reads_as_its_decimal_text(int num, string text) => Assert.Equal(text, HUDText.GetNumString(num));

    /// <summary>
    /// Assert.Same compares references, not characters, so losing the stored text for -25 would
    /// fail here although both strings would still read alike.
    /// </summary>
    [Fact]
    public void Texts_of_small_numbers_are_made_once_and_larger_ones_every_time()
    {
        Assert.Same(HUDText.GetNumString(-25), HUDText.GetNumString(-25));
        Assert.NotSame(HUDText.GetNumString(1500), HUDText.GetNumString(1500));
    }

    [Fact]
    public void An_entry_lives_its_duration_in_real_time_and_the_widget_then_rests()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var widget = NewWidget();
        // With scaled time stopped, the entry can only run out if its duration is counted in
        // unscaled time.
        Time.TimeScale = 0f;

        widget.Add(-25, Color.Red);
        Step();
        Assert.Equal(1, widget.activeCount);
        Assert.True(widget.Enabled);
        Step(12);

        Assert.Equal(0, widget.activeCount);
        Assert.False(widget.Enabled);
    }

    [Fact]
    public void Numbers_that_come_from_the_pool_and_go_back_allocate_nothing()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var widget = NewWidget();
        void Burst()
        {
            widget.Add(-25, Color.Red);
            widget.Add(-30, Color.Red);
            Step(12);
        }
        // Two unmeasured bursts let the pool and the stored texts fill first. Without them, the
        // one-time allocations of a first use could count in the measurement.
        Burst();
        Burst();

        Assert.Equal(0, Allocations.Least(Burst));
        Assert.Equal(0, widget.activeCount);
    }

    [Fact]
    public void An_entry_whose_curves_the_library_lacks_is_warned_of_and_shows_whole()
    {
        LogMgr.logLevel = LogMgr.LogLevel.W;
        // The library is left without curves, so both GetCurve calls below ask for names it does
        // not hold.
        var library = new SceneObject("CurveLib").AddComponent<CurveLib>();
        var label = new SceneObject("Label").AddComponent<UILabel>();
        var entry = new HUDText.Entity
        {
            label = label,
            duration = 1f,
            alphaCurve = library.GetCurve("Hud Number Alpha"),
            scaleCurve = library.GetCurve("Hud Number Scale"),
        };
        // Starts at alpha 0.2, so the alpha of 1 expected below has to come from Update and not
        // from the label's starting colour.
        label.color = new Color(1f, 0f, 0f, 0.2f);

        entry.Update(0.5f);

        Assert.Equal(1f, label.color.A, 3);
        Assert.Equal(Vector3.One, label.rectTransform.LocalScale);
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("Hud Number Alpha", StringComparison.Ordinal));
    }

    private sealed class NumberedView : EntityView
    {
        /// <summary>
        /// Sets the inherited m_Hud directly, so that OnHealthChanged writes into a widget the test
        /// can search.
        /// </summary>
        public void Show(HUDText widget) => m_Hud = widget;
    }

    [Theory]
    [InlineData(-25, "-25", 1f, 0f)]
    [InlineData(40, "40", 0f, 1f)]
    public void A_loss_rises_in_red_and_a_gain_in_green(int display, string text, float red, float green)
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var kit = new ViewKit();
        var view = ViewKit.NewView<NumberedView>();
        view.Subscribe(kit.Role(1));
        var widget = NewWidget();
        view.Show(widget);

        // The new value follows from the change: -25 gives 75 and 40 gives 140, both strictly
        // between zero and the limit of 200, so neither row touches death or full health.
        view.OnHealthChanged(new VarChange(display, null, kit.Role(2, camp: 2), null) { value = 100 + display, limit = 200 });

        var label = widget.GetComponentsInChildren<UILabel>(false).Single(l => l.text == text);
        Assert.Equal((red, green, 0f), (label.color.R, label.color.G, label.color.B));
    }

    /// <summary>The widget as its template builds it: a hidden label under it, which the entries copy.</summary>
    private static HUDText NewWidget()
    {
        var template = SceneObject.CreateTemplate("HUDText");
        template.AddComponent<RectTransform>();
        // The label is hung under the template before Instantiate, so that the copied widget comes
        // with its label.
        var label = SceneObject.CreateTemplate("Label");
        label.AddComponent<RectTransform>();
        label.AddComponent<UILabel>();
        label.Transform.SetParent(template.Transform, false);
        template.AddComponent<HUDText>().m_Label = label;
        return EngineObject.Instantiate(template).GetComponent<HUDText>()!;
    }
}
