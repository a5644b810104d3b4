/*
 * Checks the life of a pooled effect controller: start, pause, stop, return to the pool and reuse.
 * `Template` builds an inactive original with its particle systems, `Spawn` takes an instance from
 * its pool, and `Step` moves the engine on by frames. `Stop(false)` allows a fade and returns the
 * seconds it will take, while `Stop(true)` returns the instance at once. In these tests `Pooled`
 * is the status of an instance still in use and `Recycled` that of one given back. The quality
 * level, the game pause and the time scale are static, so they reach beyond a single instance.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

public class FxCtrlTests : FxTest
{
    /// <summary>A controller template with one particle system per (duration, looping) pair, each on a child.</summary>
    private static FxCtrl Template(params (float Duration, bool Looping)[] systems)
    {
        var root = new SceneObject("Fx");
        var ctrl = root.AddComponent<FxCtrl>();
        ctrl.m_Follow = false;
        for (var i = 0; i < systems.Length; i++)
        {
            var child = new SceneObject("P" + i);
            child.Transform.SetParent(root.Transform, false);
            var system = child.AddComponent<ParticleSystem>();
            (system.Main.Duration, system.Main.Looping) = (systems[i].Duration, systems[i].Looping);
            system.Main.StartLifetime = new ParticleRange(0.5f);
            system.Emission.RateOverTime = 60f;
            child.AddComponent<ParticleSystemRenderer>();
        }
        // Switched off once it is built, so that the original does not play in the scene beside
        // its instances.
        root.SetActive(false);
        return ctrl;
    }

    /// <summary>
    /// May hand back an instance that was recycled earlier instead of a new one, so state left from
    /// its last use matters.
    /// </summary>
    private static FxCtrl Spawn(FxCtrl template) => (FxCtrl)template.Instantiate(null, "Fx");

    /// <summary>
    /// Also true for an effect without particle systems, so it means something only for a template
    /// that has some.
    /// </summary>
    private static bool Emitting(FxCtrl fx) => fx.Particles.All(p => p.IsEmitting);

    [Fact]
    public void A_fading_stop_waits_for_the_longest_looping_system_and_a_stop_without_loops_returns_at_once()
    {
        // Only looping systems count for the wait: of 1.5, 3 and 5 seconds the last does not loop,
        // so the answer is 3.
        var looping = Spawn(Template((1.5f, true), (3f, true), (5f, false)));
        var plain = Spawn(Template((5f, false)));
        Step();

        Assert.Equal(3f, looping.Stop(false));
        Assert.Equal(0f, plain.Stop(false));

        Assert.Equal(PoolStatus.Recycled, StatusOf(plain));
        Assert.False(Emitting(looping));
        Assert.All(looping.Meshes, renderer => Assert.False(renderer.Enabled));
        // The 3 seconds end between frame 85 and frame 93, so the instance must still be in use at
        // the first and returned at the second.
        Step(85);
        Assert.Equal(PoolStatus.Pooled, StatusOf(looping));
        Step(8);
        Assert.Equal(PoolStatus.Recycled, StatusOf(looping));
    }

    [Fact]
    public void A_controller_that_does_not_fade_only_hides_its_renderers_when_stopped_without_haste()
    {
        var template = Template((2f, true));
        // Without fading the stop takes no time: the instance goes back at once and its renderers
        // are hidden, but its particle system is not stopped.
        template.m_Fading = false;
        var fx = Spawn(template);
        Step();

        Assert.Equal(0f, fx.Stop(false));

        Assert.Equal(PoolStatus.Recycled, StatusOf(fx));
        Assert.True(fx.Particles[0].IsEmitting || fx.Particles[0].IsPaused);
        Assert.All(fx.Meshes, renderer => Assert.False(renderer.Enabled));
    }

    [Fact]
    public void A_fades_late_return_lapses_once_an_instant_stop_has_pooled_the_instance_and_its_next_use_runs_on()
    {
        var template = Template((2f, true));
        var fx = Spawn(template);
        Step();
        // The first stop plans a return after 2 seconds and the second returns the instance
        // immediately, which leaves the planned one outstanding.
        fx.Stop(false);
        fx.Stop(true);
        Assert.Equal(PoolStatus.Recycled, StatusOf(fx));

        var again = Spawn(template);
        Assert.Same(fx, again);
        // Ninety frames go past the moment of the old planned return. Were it still valid, it
        // would recycle the instance in the middle of its new use.
        Step(90);

        Assert.Equal(PoolStatus.Pooled, StatusOf(again));
        Assert.True(Emitting(again));
        Assert.All(again.Meshes, renderer => Assert.True(renderer.Enabled));
    }

    [Fact]
    public void An_instance_started_on_the_invisible_layer_moves_its_parts_there_and_comes_back_to_the_effect_layer_when_recycled()
    {
        var template = Template((1f, true));
        // Only the root's layer is set; the step after the spawn carries it down to the children.
        template.SceneObject.Layer = INVISIBLE_LAYER;
        var fx = Spawn(template);
        Step();

        Assert.Equal(INVISIBLE_LAYER, fx.Particles[0].SceneObject.Layer);
        fx.Stop(true);

        // Recycling resets root and parts to the effect layer, so the next use does not inherit
        // the invisible one.
        Assert.Equal(FX_LAYER, fx.SceneObject.Layer);
        Assert.Equal(FX_LAYER, fx.Particles[0].SceneObject.Layer);
    }

    [Fact]
    public void A_game_pause_stands_the_clock_and_switches_the_parts_off_until_the_resume()
    {
        var fx = Spawn(Template((1f, true)));
        // The ten paused frames last longer than these 0.2 seconds, so the instance would have
        // returned itself if its clock had run on.
        fx.m_AutoDespwan = 0.2f;
        Step();
        var clock = fx.time;

        FxInst.PauseAll();
        Step(10);

        Assert.Equal(clock, fx.time);
        Assert.Equal(PoolStatus.Pooled, StatusOf(fx));
        Assert.True(fx.Particles[0].IsPaused);
        Assert.False(fx.Meshes[0].Enabled);
        FxInst.ResumeAll();
        Step();
        Assert.True(fx.Particles[0].IsPlaying);
        Assert.True(fx.Meshes[0].Enabled);
    }

    [Fact]
    public void An_effect_that_ignores_the_time_scale_moves_its_particles_and_clips_by_hand_while_game_time_stands()
    {
        var template = Template((1f, true));
        var clip = new AnimationClip("Spin") { Loop = true, Length = 10f };
        var player = template.SceneObject.AddComponent<ClipPlayer>();
        (player.DefaultClip, player.Clips) = (clip, [clip]);
        // Set on the template before the spawn, so the instance starts with it. `still` comes from
        // a template without it and serves as the comparison.
        template.ignoreTimeScale = true;
        var still = Spawn(Template((1f, true)));
        var fx = Spawn(template);
        Step();
        Time.TimeScale = 0f;

        var before = fx.Particles[0].Time;
        Step(6, 0.05f);

        // Six frames of 0.05 make 0.3 seconds, although the time scale is 0.
        Assert.Equal(before + 0.3f, fx.Particles[0].Time, 3);
        // The clip is measured from its start and not from a stored value, so the one frame before
        // the time stopped is added.
        Assert.Equal(0.3f + Frame, fx.Animations[0].States[0].Time, 3);
        var stillTime = still.Particles[0].Time;
        Step(2, 0.05f);
        Assert.Equal(stillTime, still.Particles[0].Time);
    }

    /// <summary>
    /// The array holds the own active flags of L1, L2 and L3. Level 1 switches off L2 alone; L3
    /// keeps its flag and is hidden only through its parent. Level 0 does the same one step higher,
    /// and the largest level switches nothing off.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, new[] { true, true, true })]
    [InlineData(1, new[] { true, false, true })]
    [InlineData(0, new[] { false, true, true })]
    public void The_quality_level_shows_the_chain_of_first_children_up_to_its_step(int level, bool[] active)
    {
        var template = Template();
        // Each new object becomes the child of the last, which makes a chain three deep and not
        // three siblings.
        var node = template.Transform;
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject("L" + (i + 1));
            child.Transform.SetParent(node, false);
            node = child.Transform;
        }
        var fx = Spawn(template);
        FxCtrl.GLevel = level;

        fx.TrimFxLevel();

        var found = new List<bool>();
        // Reads `ActiveSelf` on the way down, as it shows which object was switched and is not
        // affected by an inactive parent.
        for (var t = fx.Transform; t.ChildCount > 0; t = t.GetChild(0))
            found.Add(t.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(active, found);
    }

    [Fact]
    public void Sub_effects_move_onto_the_holders_bones_while_shown_and_back_under_the_instance_when_recycled()
    {
        var template = Template();
        var sub = new SceneObject("Trail");
        sub.Transform.SetParent(template.Transform, false);
        sub.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        sub.AddComponent<FxBoneType>().point = FXPoint.Head;
        template.m_SubFxes = [sub.Transform];
        var unit = Unit(1, 3f);
        var fx = Spawn(template);
        // The instance has its own copy of the sub-effect, so the test follows that one and not
        // the template's `sub`.
        var mine = fx.m_SubFxes[0]!;

        // Setting the holder moves the sub-effect at once, with no frame between, and clears its
        // local offset of (0, 0, 2) so that it sits on the head point.
        fx.holder = unit;
        Assert.Same(ViewOf(unit).headPoint, mine.Parent);
        Assert.Equal(Vector3.Zero, mine.LocalPosition);

        mine.LocalPosition = new Vector3(0f, 1f, 0f);
        fx.Stop(true);
        Assert.Same(fx.Transform, mine.Parent);
        // The local position it had on the bone is kept on the way back, not the offset from the
        // template.
        Assert.Equal(new Vector3(0f, 1f, 0f), mine.LocalPosition);
    }

    [Fact]
    public void Controllers_on_an_object_and_below_it_are_destroyed_with_their_objects()
    {
        var body = new SceneObject("Body");
        var inner = Template();
        inner.Transform.SetParent(body.Transform, false);
        var kept = new SceneObject("Kept");
        kept.Transform.SetParent(body.Transform, false);

        // The inner controller's whole object goes, while `kept`, a sibling without a controller,
        // stays. The step is needed before the destruction can be seen.
        FxCtrl.DestroyFxesOn(body);
        Step();

        Assert.False(inner);
        Assert.True(kept);
    }
}
