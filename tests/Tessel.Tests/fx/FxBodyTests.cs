/*
 * Runs the effects that act on a unit's body: one that fades it, one that clones it with a clip,
 * and one that makes a growing copy. `Unit` gives a battle unit a `BodyView`, and `Effect` puts
 * the tested component under an effect instance that already has its holder or caster. The tests
 * then step the clock in exact binary fractions and look at the view, its materials and any copy.
 * In the fading and clone tests the first frame only finds the body, and the effect's clock starts
 * with the next one.
 */
using FX;
using OstraEngine;
using Tessel.Tests.World;
using World;

namespace Tessel.Tests.Fx;

public class FxBodyTests : ClientTest
{
    // Exact in binary, so that the clock lands on the fade's times.
    private const float Tick = 0.125f;

    private readonly Tessel.Tests.World.Battle battle = new();
    private readonly Shader fadeShader = new("Test/Fade", "");

    /// <summary>
    /// The link is needed both ways: the view knows its unit, and the unit's `view` is where the
    /// effect finds the body.
    /// </summary>
    private (Role unit, BodyView view) Unit(int id)
    {
        var unit = battle.Unit<Role>(id, 1, new Vector(id, 0, 0));
        var view = new BodyView(unit);
        unit.view = view;
        return (unit, view);
    }

    /// <summary>
    /// The owner is set on the parent before the tested component is added below it, so the
    /// component finds holder and caster in place from its first frame.
    /// </summary>
    private static T Effect<T>(IObj? holder, IObj? caster = null)
        where T : FxTiming
    {
        var root = new SceneObject("Fx");
        var fx = root.AddComponent<FxEmpty>();
        (fx.holder, fx.caster) = (holder, caster);
        var node = new SceneObject("Node");
        node.Transform.SetParent(root.Transform, false);
        return node.AddComponent<T>();
    }

    private float SkinAlpha(BodyView view) => view.skin.SharedMaterial!.GetColor("_Color").A;

    [Fact]
    public void A_body_fades_out_stays_hidden_then_is_shown_and_fades_in_and_gets_its_skin_back()
    {
        var (unit, view) = Unit(1);
        var fade = Effect<FxFadingBody>(unit);
        (fade.delay, fade.duration, fade.fadeOut, fade.fadeIn, fade.fadeShader) = (1f, 1f, 0.25f, 0.25f, fadeShader);
        Step(1, Tick);
        Assert.Same(view, fade.view);

        var hidden = new List<bool>();
        var alphaAt = new Dictionary<float, float>();
        // The fade-out runs from 1 to 1.25 and the fade-in from 1.75 to 2, which is delay plus
        // duration. Seventeen frames of 0.125 end one frame after that.
        for (var i = 0; i < 17; i++)
        {
            Step(1, Tick);
            hidden.Add(view.Hidden);
            alphaAt[fade.time] = SkinAlpha(view);
            if (fade.time == 1.125f)
                Assert.Same(fadeShader, view.skin.SharedMaterial!.Shader);
        }

        // Clock 0.125 ... 2.125: hidden from 1.25 until the frame that reaches 1.75.
        bool[] expected = [false, false, false, false, false, false, false, false, false, true, true, true, true, false, false, false, false];
        Assert.Equal(expected, hidden);
        // Halfway through the fade-out the alpha is 0.25 and not 0.5, so it does not fall in a
        // straight line. The fade-in gives the same value at its own middle, 1.875.
        Assert.Equal(0.25f, alphaAt[1.125f], 4);
        Assert.Equal(0f, alphaAt[1.25f], 4);
        Assert.Equal(0.25f, alphaAt[1.875f], 4);
        Assert.Same(view.normal, view.skin.SharedMaterial);
        Assert.False(fade.Enabled);
        // The view is held until the effect returns to its pool.
        Assert.Same(view, fade.view);
    }

    [Fact]
    public void With_the_default_times_the_body_is_shown_again_when_the_fade_in_begins()
    {
        var (unit, view) = Unit(1);
        var fade = Effect<FxFadingBody>(unit);
        fade.fadeShader = fadeShader;
        Step(1, Tick);

        // Two frames bring the clock to 0.25, where the body is hidden; two more bring it to 0.5,
        // where it is back with its own skin.
        Step(2, Tick);
        Assert.True(view.Hidden);
        Step(2, Tick);

        Assert.False(view.Hidden);
        Assert.Same(view.normal, view.skin.SharedMaterial);
    }

    [Fact]
    public void A_frame_that_jumps_past_the_whole_fade_ends_it_with_the_body_shown_and_its_skin_back()
    {
        var (unit, view) = Unit(1);
        var fade = Effect<FxFadingBody>(unit);
        (fade.duration, fade.fadeOut, fade.fadeIn) = (0.2f, 0.1f, 0.1f);
        Step(1, Tick);

        // One frame of 0.3 passes the whole duration of 0.2, so no frame falls inside either fade.
        // The closing work must still be done, and the logged "reset" proves that the skin was
        // asked back.
        Step(1, 0.3f);

        Assert.False(fade.Enabled);
        Assert.False(view.Hidden);
        Assert.Contains("reset", view.calls);
    }

    [Fact]
    public void An_effect_pooled_in_mid_fade_gives_the_body_back_and_looks_for_its_view_again_on_reuse()
    {
        var (unit, view) = Unit(1);
        var fade = Effect<FxFadingBody>(unit);
        (fade.duration, fade.fadeOut, fade.fadeIn, fade.fadeShader) = (1f, 0.25f, 0.25f, fadeShader);
        // The first frame finds the view and three more bring the clock to 0.375, after the
        // fade-out has ended at 0.25 and before the fade-in begins at 0.75.
        Step(4, Tick);
        Assert.True(view.Hidden);

        // Switched off, as for the effect's fade-out or a pause, the body stays as the fade left it.
        fade.Enabled = false;
        Assert.True(view.Hidden);
        var effect = fade.GetComponentInParent<FxInst>()!;
        ((IPoolable)effect).OnRecycle();

        Assert.False(view.Hidden);
        Assert.Same(view.normal, view.skin.SharedMaterial);
        Assert.Null(fade.view);

        ((IPoolable)effect).OnRestart();
        effect.holder = unit;
        fade.Enabled = true;
        Step(1, Tick);
        Assert.Same(view, fade.view);
        Assert.Equal(0f, fade.time);
    }

    [Fact]
    public void Without_a_skin_view_a_fade_changes_nothing_and_keeps_looking()
    {
        var (unit, _) = Unit(1);
        unit.view = null;
        var fade = Effect<FxFadingBody>(unit);

        // The clock waits for a view: after ten frames it is still 0 and the effect is still
        // enabled.
        Step(10, Tick);

        Assert.Null(fade.view);
        Assert.True(fade.Enabled);
        Assert.Equal(0f, fade.time);
    }

    [Fact]
    public void A_clone_of_the_holder_plays_its_clip_fades_in_shows_and_fades_out_then_is_destroyed_when_the_effect_is_recycled()
    {
        var (unit, view) = Unit(1);
        var player = view.model.AddComponent<ClipPlayer>();
        player.Clips = [new AnimationClip("Swing") { Length = 1f, Loop = true }];
        player.PlayAutomatically = false;
        // A child that carries an effect controller hangs on the model, to show that the copy is
        // made without effects attached to the body.
        var stray = new SceneObject("Stray");
        stray.AddComponent<FxCtrl>();
        stray.Transform.SetParent(view.model.Transform, false);
        // The unit is passed as the caster and the holder is null, so the body that gets cloned
        // here is the caster's.
        var clone = Effect<FxAnimClone>(null, unit);
        (clone.m_ClipName, clone.m_Offset, clone.fadeShader) = ("Swing", new Vector3(0f, 0f, 2f), fadeShader);
        (clone.duration, clone.fadeOut, clone.fadeIn) = (1f, 0.25f, 0.25f);

        Step(1, Tick);
        var copy = clone.m_Clone!;
        Assert.NotNull(copy);
        Assert.Same(clone.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 2f), copy.Transform.LocalPosition);
        Assert.True(copy.GetComponent<ClipPlayer>()!.States.Single(s => s.Name == "Swing").Enabled);
        Assert.Null(copy.Transform.Find("Stray"));
        // One renderer comes from `skin` and one from `body`. They must belong to the copy, or
        // fading it would change the unit itself.
        Assert.Equal(2, clone.m_Rdrs.Count);
        Assert.DoesNotContain(view.skin, clone.m_Rdrs);

        // Clock 0.125, halfway through the fade-in: the copy wears the fade shader while the
        // unit's own body stays visible.
        Step(1, Tick);
        var copySkin = clone.m_Rdrs[0];
        Assert.Same(fadeShader, copySkin.SharedMaterial!.Shader);
        Assert.Equal(0.25f, copySkin.SharedMaterial.GetColor("_Color").A, 4);
        Assert.False(view.Hidden);

        Step(1, Tick);
        Assert.Same(view.normal, copySkin.SharedMaterial);
        Assert.True(copy.ActiveSelf);

        // Six frames take the clock from 0.25 to 1, the full duration, where the copy is hidden.
        // The effect is found switched off one frame later.
        Step(6, Tick);
        Assert.False(copy.ActiveSelf);
        Step(1, Tick);
        Assert.False(clone.Enabled);
        Step(1);
        // The finished copy is only inactive and still exists; recycling destroys it, and the step
        // after that lets the destruction happen.
        Assert.True(copy);
        ((IPoolable)clone.GetComponentInParent<FxInst>()!).OnRecycle();
        Step(1);
        Assert.False(copy);
        Assert.Empty(clone.m_Rdrs);
    }

    [Fact]
    public void A_scaling_copy_is_made_once_its_delay_has_passed_and_grows_and_fades_along_its_curves()
    {
        var (unit, view) = Unit(1);
        var scaling = Effect<FxScalingBody>(unit);
        var scaleShader = new Shader("Test/Scale", "");
        (scaling.delay, scaling.scaleShader, scaling.scaleFrom, scaling.scaleTo) = (0.25f, scaleShader, Vector3.One, new Vector3(3f, 3f, 3f));

        // The delay of 0.25 takes two frames: at 0.125 there is no copy yet, and the second frame
        // makes it.
        Step(1, Tick);
        Assert.Null(scaling.m_Actor);
        Step(1, Tick);

        var copy = scaling.m_Actor!;
        Assert.NotNull(copy);
        Assert.Equal(2, scaling.m_Rdrs.Count);
        Assert.All(scaling.m_Rdrs, r => Assert.Same(scaleShader, r.SharedMaterial!.Shader));
        // The scale shader goes to the copy's renderers only; the unit keeps its normal material.
        Assert.Same(view.normal, view.skin.SharedMaterial);

        Step(4, Tick);
        // Half a second of the curve after the delay: halfway in scale and in colour.
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.LocalScale);
        Assert.Equal(0.5f, scaling.m_Rdrs[0].SharedMaterial!.GetColor("_Color").A, 4);

        // Switching this effect off destroys its copy, whereas the fading effect leaves the body
        // as it is until it is recycled.
        scaling.Enabled = false;
        Step(1);
        Assert.False(copy);
        Assert.Null(scaling.m_Actor);
    }

    [Fact]
    public void A_scaling_body_with_no_delay_makes_no_copy()
    {
        var (unit, _) = Unit(1);
        var scaling = Effect<FxScalingBody>(unit);

        Step(5, Tick);

        Assert.Null(scaling.m_Actor);
    }
}
