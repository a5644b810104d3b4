/*
 * Checks the controller of effects shown in UI windows: collecting its parts, ending, recycling
 * with its window, running during a pause, and hiding. Effect builds a tree with one part of each
 * kind and activates it only after the controller is set up, so the tests then read the gathered
 * lists directly. Hiding does not deactivate anything; it moves the parts to another layer, which
 * is why those tests compare layer numbers. Tests of the pause set the time scale to 0 after a
 * normal frame and compare values from before and after.
 */
using FX;
using OstraEngine;
using Tessel.Tween;
using Tessel.UGUI;

namespace Tessel.Tests.Fx;

public class FxUICtrlTests : ClientTest
{
    private const float Tick = 0.25f;

    /// <summary>
    /// The hiding tests rely on these two numbers, both directly as 5 and 9 and through LAYERS.
    /// </summary>
    protected override EngineSettings Settings() => new()
    {
        ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly],
        Layers = new Dictionary<int, string> { [5] = "UI", [9] = "Invisible" },
    };

    /// <summary>A UI effect with a mesh, a particle system, a trail and a clip player below its root, made inactive.</summary>
    private static (FxUICtrl ctrl, SceneObject root) Effect(Action<FxUICtrl> setUp)
    {
        var root = new SceneObject("UIFx");
        root.SetActive(false);
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform, false);
        // Starts disabled, so that the first test can see the controller switch it on.
        part.AddComponent<MeshRenderer>().Enabled = false;
        // Particles live for 10 s, longer than the pause test runs, so its counts can only grow
        // while the system advances.
        var system = part.AddComponent<ParticleSystem>();
        (system.Main.StartLifetime, system.Emission.RateOverTime) = (10f, 10f);
        var trailNode = new SceneObject("Trail");
        trailNode.Transform.SetParent(root.Transform, false);
        trailNode.AddComponent<TrailRenderer>();
        var player = part.AddComponent<ClipPlayer>();
        player.Clips = [new AnimationClip("Spin") { Length = 10f, Loop = true }];
        // Nothing plays by itself here, so a clip's time moves only after a test or the controller
        // starts it.
        player.PlayAutomatically = false;
        var ctrl = root.AddComponent<FxUICtrl>();
        // Runs while the root is still inactive, so end times, flags and extra children are in
        // place before the controller first becomes active.
        setUp(ctrl);
        root.SetActive(true);
        return (ctrl, root);
    }

    [Fact]
    public void A_ui_effect_gathers_and_restarts_its_parts_and_ends_when_its_clock_reaches_its_end()
    {
        var (ctrl, root) = Effect(c => c.autoDespwan = 0.5f);

        Assert.Single(ctrl.meshes);
        Assert.Single(ctrl.particles);
        Assert.Single(ctrl.ostraTrails);
        Assert.Single(ctrl.animations);
        Step(1, Tick);
        Assert.True(ctrl.meshes[0].Enabled);
        Assert.True(ctrl.particles[0].IsPlaying);

        // The second tick reaches the end time of 0.5 s exactly, and the root is destroyed, which
        // makes it compare as false.
        Step(1, Tick);
        Assert.False(root);
    }

    [Fact]
    public void Without_an_end_it_lives_until_its_window_is_recycled_when_it_recycles_with_its_window()
    {
        var window = new SceneObject("Window").AddComponent<LuaComponent>();
        var (_, keptRoot) = Effect(c => c.m_AutoRecycle = false);
        var (_, goingRoot) = Effect(c => c.m_AutoRecycle = true);
        keptRoot.Transform.SetParent(window.Transform, false);
        goingRoot.Transform.SetParent(window.Transform, false);
        // Five seconds without an end time set: the effect must not end on its own.
        Step(20, Tick);
        Assert.True(keptRoot);

        // Both effects sit below the window, so only m_AutoRecycle decides which one goes with it.
        window.OnRecycle();
        Step();

        Assert.True(keptRoot);
        Assert.False(goingRoot);
    }

    [Fact]
    public void While_the_time_scale_is_0_one_that_ignores_it_moves_its_particles_and_clips_on_by_hand()
    {
        var (ctrl, _) = Effect(c => c.ignoreTimeScale = true);
        var (still, _) = Effect(c => c.ignoreTimeScale = false);
        Step(1, Tick);
        var spin = ctrl.animations[0].States[0];
        ctrl.animations[0].Play("Spin");
        still.animations[0].Play("Spin");
        // Counts are taken before the time scale drops, so any growth afterwards comes from the
        // stepping by hand.
        var (moving, standing) = (ctrl.particles[0].ParticleCount, still.particles[0].ParticleCount);
        Time.TimeScale = 0f;

        Step(2, Tick);

        Assert.Equal(0.5f, spin.Time, 3);
        Assert.True(ctrl.particles[0].ParticleCount > moving);
        Assert.Equal(standing, still.particles[0].ParticleCount);
        Assert.Equal(0f, still.animations[0].States[0].Time);
        // The system stays paused while it is moved by hand, and has to play again by itself once
        // the time scale is back at 1.
        Assert.True(ctrl.particles[0].IsPaused);

        Time.TimeScale = 1f;
        Step(1, Tick);
        Assert.True(ctrl.particles[0].IsPlaying);
    }

    [Fact]
    public void While_the_time_scale_is_0_a_child_system_moves_on_once_a_frame_like_its_parent()
    {
        ParticleSystem? child = null;
        var (ctrl, root) = Effect(c =>
        {
            c.ignoreTimeScale = true;
            var spark = new SceneObject("Spark");
            // Child 0 is the node with the particle system, which makes the new system part of
            // that one's family.
            spark.Transform.SetParent(c.Transform.GetChild(0), false);
            child = spark.AddComponent<ParticleSystem>();
        });
        Assert.Equal([ctrl.particles[0], child!], ctrl.particles);
        Step(1, Tick);
        Time.TimeScale = 0f;
        var (parentBefore, childBefore) = (ctrl.particles[0].Time, child!.Time);

        Step(2, Tick);

        // The list already holds the child: it is stepped on its own, not also as a member of its parent's family.
        Assert.Equal(2 * Tick, ctrl.particles[0].Time - parentBefore, 3);
        // Stepping the parent together with its children and then the child again would move it by
        // 1 s instead of 0.5.
        Assert.Equal(2 * Tick, child!.Time - childBefore, 3);
        Assert.True(root);
    }

    /// <summary>
    /// Only the end value decides: 0 hides, 1 shows, and a value in between changes nothing. The
    /// last row goes from 0.3 to 0.6 and stays hidden because it was hidden before.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, false)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 0.3f, 1f, true)]
    [InlineData(0f, 0.3f, 0.6f, false)]
    public void An_alpha_change_to_0_hides_it_and_one_to_1_shows_it(float startAlpha, float from, float to, bool shownAfter)
    {
        var (ctrl, _) = Effect(_ => { });
        // Brings the effect into its starting state first: a change to 1 leaves it shown, one to 0
        // leaves it hidden.
        ctrl.OnAlphaChanging(1f, startAlpha);

        ctrl.OnAlphaChanging(from, to);

        var expected = shownAfter ? LAYERS.iUI : LAYERS.iInvisible;
        Assert.Equal(expected, ctrl.meshes[0].SceneObject.Layer);
        Assert.Equal(expected, ctrl.ostraTrails[0].SceneObject.Layer);
    }

    [Fact]
    public void An_alpha_fade_of_the_window_hides_the_effects_inside_it_and_the_fade_back_shows_them()
    {
        TqTween.Init();
        var panel = new SceneObject("Panel");
        panel.AddComponent<RectTransform>();
        var group = panel.AddComponent<CanvasGroup>();
        var fade = panel.AddComponent<FadeAlpha>();
        (fade.m_Duration, fade.m_Source, fade.m_Destina) = (0.1f, 1f, 0f);
        group.Alpha = 1f;
        var (ctrl, root) = Effect(_ => { });
        // The effect has to be inside the panel for the panel's fade to reach it.
        root.Transform.SetParent(panel.Transform, false);

        fade.DOFade(false, true);
        // Ten frames outlast the 0.1 s fade, so the alpha has arrived at 0.
        Step(10);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(LAYERS.iInvisible, ctrl.meshes[0].SceneObject.Layer);

        // The layer is checked without another frame: the fade back shows the effect as it starts,
        // not when it ends.
        fade.DOFade(false, false);
        Assert.Equal(LAYERS.iUI, ctrl.meshes[0].SceneObject.Layer);
    }

    [Fact]
    public void Hiding_puts_the_parts_on_the_invisible_layer_and_showing_on_the_ui_layer_but_not_the_root()
    {
        var (ctrl, root) = Effect(_ => { });

        ((IViewable)ctrl).HideView(0f);
        Assert.Equal(9, ctrl.particles[0].SceneObject.Layer);
        Assert.Equal(9, ctrl.ostraTrails[0].SceneObject.Layer);
        // The root keeps its own layer 0, since only the gathered parts are moved.
        Assert.Equal(0, root.Layer);

        ((IViewable)ctrl).ShowView(0f);
        Assert.Equal(5, ctrl.meshes[0].SceneObject.Layer);
    }

    [Fact]
    public void An_animator_without_a_controller_is_reported_and_removed()
    {
        var root = new SceneObject("UIFx");
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var animator = body.AddComponent<Animator>();
        var ctrl = root.AddComponent<FxUICtrl>();
        root.SetActive(true);

        // Lets a frame pass before checking that the animator is destroyed, dropped from the list
        // and reported with its path below the root.
        Step();

        Assert.Empty(ctrl.animators);
        Assert.False(animator);
        Assert.Contains("多余的动作控制器（缺少状态机）:UIFx/Body", Lines(LogLevel.Error));
    }
}
