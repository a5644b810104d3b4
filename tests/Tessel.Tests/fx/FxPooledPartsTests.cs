/*
 * Takes one effect through spawning, playing, recycling and reuse, and checks that the camera, the
 * unit's body and the trail are left as they were found. The constructor opens a scene pool,
 * places a main camera at Rest and builds an inactive template with a shake, a trail and a fading
 * body; a test may add further parts before it calls Spawn. Swing or Step then runs frames, mostly
 * of Tick seconds, until Stop or a set lifetime ends the effect. The parts are looked up by type
 * below the spawned instance.
 */
using FX;
using OstraEngine;
using World;

namespace Tessel.Tests.Fx;

/// <summary>The effect components that change things outside their effect, through a whole pooled life and a reuse.</summary>
public class FxPooledPartsTests : ClientTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames carry no rounding: two frames
    /// are exactly the 0.25 s of a fade.
    /// </summary>
    private const float Tick = 0.125f;
    private static readonly Vector3 Rest = new(0f, 5f, -10f);

    private readonly Tessel.Tests.World.Battle battle = new();
    private readonly Camera camera;
    private readonly SceneObject template = new("Swing");

    public FxPooledPartsTests()
    {
        ObjectPoolManager.NewScenePool();
        camera = new SceneObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Transform.LocalPosition = Rest;
        // Switched off before the parts are added, so that none of them starts working on the
        // template itself.
        template.SetActive(false);
        template.AddComponent<FxCtrl>().m_Follow = false;
        // An interval of 0 makes the shake step in every frame. Its 5 s, like those of the fading
        // body, outlast the test, so it is the end of the effect that has to restore things.
        var shake = Part<FxShakeCamera>("Shake");
        (shake.m_ShakeInterval, shake.m_ShakeOffset, shake.m_ShakeDuration) = (0f, 0.2f, 5f);
        Part<FxMotionTrail>("Blade");
        var fade = Part<FxFadingBody>("Body");
        (fade.duration, fade.fadeOut, fade.fadeIn) = (5f, 0.25f, 0.25f);
    }

    private T Part<T>(string name)
        where T : Component
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(template.Transform, false);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Activates the instance before placing it, with no frame in between. A part that recorded its
    /// position on activation would therefore still see the place of the previous use.
    /// </summary>
    private FxCtrl Spawn(IObj holder, Vector3 at)
    {
        var go = ObjectPoolManager.AddChildScenely(null, template, -1)!;
        go.SetActive(true);
        go.Transform.Position = at;
        var fx = go.GetComponent<FxCtrl>()!;
        (fx.fxName, fx.m_Prefab, fx.holder) = ("Swing", template, holder);
        return fx;
    }

    private void Swing(FxCtrl fx, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The effect moves one unit before each frame, which gives the trail a distance to
            // record.
            fx.Transform.Position += new Vector3(1f, 0f, 0f);
            Step(1, Tick);
        }
    }

    /// <summary>
    /// Inactive children are searched too, because the trail is also read when its effect may be
    /// switched off. The mesh belongs to a separate object that the trail holds.
    /// </summary>
    private static Mesh TrailMesh(FxCtrl fx) =>
        fx.GetComponentInChildren<FxMotionTrail>(true)!._m_GO!.GetComponent<MeshFilter>()!.SharedMesh!;

    [Fact]
    public void A_pooled_effect_leaves_the_camera_the_trail_and_the_body_as_they_were_and_starts_clean_on_reuse()
    {
        var unit = battle.Unit<Role>(1, 1, new Vector(1, 0, 0));
        var view = new BodyView(unit);
        unit.view = view;
        var fx = Spawn(unit, Vector3.Zero);

        // Six frames are 0.75 s, well past the 0.25 s fade-out, so the body must be fully hidden
        // by then.
        Swing(fx, 6);
        Assert.NotEqual(Rest, camera.Transform.LocalPosition);
        Assert.NotEqual(0, TrailMesh(fx).VertexCount);
        Assert.True(view.Hidden);

        fx.Stop(true);
        Step(1, Tick);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(fx.SceneObject));
        Assert.Equal(Rest, camera.Transform.LocalPosition);
        Assert.Equal(0, FxShakeMgr.Instance!.ShakeCount);
        Assert.False(view.Hidden);
        Assert.Same(view.normal, view.skin.SharedMaterial);

        // The camera gets a new rest position between the uses. A shake that kept the one from its
        // first use would be off by a whole unit and miss the narrow range around 0.2 below.
        camera.Transform.LocalPosition = Rest + Vector3.Up;
        var again = Spawn(unit, new Vector3(40f, 0f, 0f));
        Assert.Same(fx, again);
        Step(1, Tick);

        // The reuse starts 40 units away. A section left over from the first swing would stretch a
        // ribbon across that gap; a single new section gives no vertices yet.
        Assert.Equal(0, TrailMesh(again).VertexCount);
        Assert.Equal(1, again.GetComponentInChildren<FxMotionTrail>(true)!.SectionCount);
        Assert.InRange(Vector3.Distance(Rest + Vector3.Up, camera.Transform.LocalPosition), 0.19f, 0.21f);
        again.Stop(true);
        Step(1, Tick);
        Assert.Equal(Rest + Vector3.Up, camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_clone_stays_through_its_effect_s_fade_out_and_goes_when_the_effect_returns_to_its_pool()
    {
        var unit = battle.Unit<Role>(1, 1, new Vector(1, 0, 0));
        var view = new BodyView(unit);
        unit.view = view;
        var copy = Part<FxAnimClone>("Clone");
        (copy.m_CloneTarget, copy.duration, copy.fadeOut, copy.fadeIn) = (true, 5f, 0.25f, 0.25f);
        // A looping system of 1 s makes the effect fade for that long before it goes back to its pool.
        var sparks = Part<ParticleSystem>("Sparks");
        (sparks.Main.Looping, sparks.Main.Duration) = (true, 1f);
        var fx = Spawn(unit, Vector3.Zero);
        Step(4, Tick);
        var clone = fx.GetComponentInChildren<FxAnimClone>(true)!;
        var made = clone.m_Clone!;
        Assert.True(made.ActiveSelf);

        // Stop without force returns the fade time, here the 1 s of the looping system. Four
        // frames (0.5 s) fall inside it, and six more (1.25 s in all) pass it.
        Assert.Equal(1f, fx.Stop(false));
        Step(4, Tick);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatusScenely(fx.SceneObject));
        Assert.True(made);
        Step(6, Tick);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(fx.SceneObject));
        Step(1);
        Assert.False(made);
        Assert.Null(clone.m_Clone);
    }

    [Fact]
    public void A_blade_trail_is_drawn_while_its_swing_lasts_and_not_after_its_effect_is_done()
    {
        var unit = battle.Unit<Role>(1, 1, new Vector(1, 0, 0));
        unit.view = new BodyView(unit);
        // As a swing's effect: it ends by its own time, without a fade-out.
        var fx = Spawn(unit, Vector3.Zero);
        (fx.m_AutoDespwan, fx.m_Fading) = (0.8f, false);
        var trail = fx.GetComponentInChildren<FxMotionTrail>(true)!;
        var ribbon = trail._m_GO!.GetComponent<MeshRenderer>()!;

        // Five frames reach 0.625 s of the 0.8 s lifetime, and two more reach 0.875 s, when the
        // effect has ended by itself.
        Swing(fx, 5);
        Assert.True(ribbon.Enabled && TrailMesh(fx).VertexCount > 0);
        Swing(fx, 2);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(fx.SceneObject));
        Step(1, Tick);
        // Any one of the three is enough to hide the ribbon: a disabled renderer, an inactive
        // object or an empty mesh.
        Assert.False(ribbon.Enabled && ribbon.SceneObject.ActiveInHierarchy && TrailMesh(fx).VertexCount > 0,
            "the ribbon of the last swing is still drawn");
    }
}
