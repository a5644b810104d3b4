/*
 * Exercises the life of effect instances: when they end, how they are found by holder, how their
 * clock runs, and what happens to them when their holder's effects are detached. Most tests build
 * an inactive template with Template, make an active copy with Spawn through the scene pool, and
 * then advance frames with Step. Results are read from the pool status and from the static list
 * FxInst._ActiveFxes, which holds effects in the order they were spawned. That list and
 * FxTool.FxRoot are static, so a test that reads or sets them depends on state outside its own
 * objects.
 */
using FX;
using OstraEngine;
using Tessel.Tests.World;
using World;

namespace Tessel.Tests.Fx;

public class FxInstTests : ClientTest
{
    private readonly Tessel.Tests.World.Battle battle = new();

    /// <summary>
    /// Overrides the visibility call to keep its last value, starting at true, so an instance that
    /// was never told stays distinguishable from one that was hidden.
    /// </summary>
    private sealed class Shown : FxEmpty
    {
        public bool shown = true;

        public override void SetVisible(bool visible) => shown = visible;
    }

    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts with a scene pool of its
    /// own.
    /// </summary>
    public FxInstTests() => ObjectPoolManager.NewScenePool();

    private static T Template<T>(float autoDespwan = 0f, bool follow = false)
        where T : FxEmpty
    {
        var template = new SceneObject("Tpl");
        var fx = template.AddComponent<T>();
        (fx.m_AutoDespwan, fx.m_Follow) = (autoDespwan, follow);
        // Switched off only after the component is set up; copies therefore come out inactive too,
        // and the exact list assertions rely on the template not counting as an active effect.
        template.SetActive(false);
        return fx;
    }

    private static T Spawn<T>(T template, IObj? holder, string name = "Spark")
        where T : FxEmpty
    {
        var go = ObjectPoolManager.AddChildScenely(null, template.SceneObject, -1)!;
        // The copy inherits the template's inactive state, so it has to be switched on before it
        // can run or be listed.
        go.SetActive(true);
        var fx = go.GetComponent<T>()!;
        (fx.fxName, fx.m_Prefab) = (name, template.SceneObject);
        fx.holder = holder;
        return fx;
    }

    private Role Unit(int id) => battle.Unit<Role>(id, 1, new Vector(id, 0, 0));

    [Fact]
    public void A_timed_effect_returns_to_its_pool_in_the_frame_its_clock_passes_its_time_also_after_its_holder_died()
    {
        var holder = Unit(1);
        var fx = Spawn(Template<FxEmpty>(autoDespwan: 0.5f), holder);
        // The holder dies before the first frame, yet the effect below lives on: with a time set,
        // the clock decides and not the holder.
        holder.Health.Set(0, -1);

        Step(1, 0.25f);
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatusScenely(fx.SceneObject));

        // 0.25 + 0.25 is exactly 0.5 in floating point, so reaching the limit is already enough to
        // recycle.
        Step(1, 0.25f);
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(fx.SceneObject));
        Assert.DoesNotContain(fx, FxInst._ActiveFxes);
        Assert.Null(fx.holder);

        var again = Spawn(Template<FxEmpty>(), null);
        // This reads the recycled effect, not the new one: its clock must be back at 0 or a reuse
        // would start half expired.
        Assert.Equal(0f, fx.time);
        Assert.Contains(again, FxInst._ActiveFxes);
    }

    [Fact]
    public void A_looping_effect_ends_at_once_with_its_holder_and_never_without_one()
    {
        var template = Template<FxEmpty>();
        var holder = Unit(1);
        var held = Spawn(template, holder);
        var free = Spawn(template, null);

        // Template leaves the time at 0, which means no limit; only the holder can end these
        // effects.
        Step(3, 0.25f);
        Assert.True(held.Enabled);

        holder.Health.Set(0, -1);
        Step(1, 0.25f);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(held.SceneObject));
        // With no holder there is nothing whose death could end it, so it is still in use after
        // the same frame.
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatusScenely(free.SceneObject));
    }

    [Fact]
    public void Effects_are_found_and_stopped_by_holder_id_newest_first_and_dropped_once_destroyed()
    {
        var template = Template<FxEmpty>();
        var one = Unit(1);
        var a = Spawn(template, one, "a");
        var b = Spawn(template, one, "b");
        var other = Spawn(template, Unit(2), "a");
        var gone = Spawn(template, one, "c");
        EngineObject.Destroy(gone.SceneObject);
        // The destroyed effect must be gone before the searches below; this frame lets the
        // destruction take effect.
        Step(1, 0.01f);

        var found = FxInst.FindFxesOn(one);
        Assert.Equal([b, a], found);
        // The list is handed back to a pool, so it has to be read before this call and not after.
        FxTool.ReleasePool(found);
        // A null holder matches the effects of all holders, here adding the one on unit 2.
        var all = FxInst.FindFxesOn(null);
        Assert.Equal([other, b, a], all);
        FxTool.ReleasePool(all);

        // Name and holder must both match: the other unit's effect is also called "a" and
        // survives.
        FxInst.Stop(one, "a", true);
        Assert.Equal([other, b], FxInst._ActiveFxes.AsEnumerable().Reverse());

        FxInst.Stop(one, true);
        Assert.Equal([other], FxInst._ActiveFxes);
    }

    [Fact]
    public void Looping_and_template_lookups_answer_per_holder()
    {
        var looping = Template<FxEmpty>();
        var timed = Template<FxEmpty>(autoDespwan: 5f);
        var holder = Unit(1);
        Spawn(looping, holder, "aura");
        Spawn(timed, Unit(2), "burst");

        Assert.True(FxInst.HasLoopFx(holder, "aura"));
        Assert.True(FxInst.HasLoopFx(null, "aura"));
        Assert.False(FxInst.HasLoopFx(null, "burst"));
        // Names are compared with case, so "Aura" does not find "aura".
        Assert.False(FxInst.HasLoopFx(holder, "Aura"));
        Assert.True(FxInst.HasFx(holder, looping));
        Assert.False(FxInst.HasFx(holder, timed));
        // Unlike HasLoopFx, a null holder is no wildcard here: the template is in use on a unit,
        // and the answer is still false.
        Assert.False(FxInst.HasFx(null, looping));
    }

    [Fact]
    public void Visibility_by_holder_reaches_only_following_effects_of_that_very_object()
    {
        var holder = Unit(1);
        // Both effects share one holder and differ only in m_Follow, so that flag alone explains
        // the different outcome.
        var follows = Spawn(Template<Shown>(follow: true), holder);
        var stays = Spawn(Template<Shown>(), holder);

        FxInst.SetVisible(holder, false);

        Assert.False(follows.shown);
        Assert.True(stays.shown);
    }

    /// <summary>
    /// Row by row, at time scale 0: a plain effect stands still; ignoring the scale advances it by
    /// 0.25; a pause stops it even so; ignoring the pause advances it although the scale is not
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0f)]
    [InlineData(true, false, false, 0.25f)]
    [InlineData(true, false, true, 0f)]
    [InlineData(false, true, true, 0.25f)]
    public void The_clock_follows_the_time_scale_unless_told_otherwise(bool ignoreTimeScale, bool ignoreGamePause, bool paused, float advance)
    {
        var fx = Spawn(Template<FxEmpty>(), null);
        (fx.ignoreTimeScale, fx.ignoreGamePause) = (ignoreTimeScale, ignoreGamePause);
        // With scaled time at a standstill, any advance can only come from unscaled time.
        Time.TimeScale = 0f;
        if (paused)
            FxInst.PauseAll();

        Step(1, 0.25f);

        Assert.Equal(advance, fx.time, 4);
        Assert.Equal(paused, FxInst.s_Paused);
    }

    private sealed class Told : Behaviour, IFxEvent
    {
        public int count;

        public void OnFxInit() => count++;
    }

    [Fact]
    public void An_instance_made_from_a_template_is_named_knows_its_template_and_tells_its_root_once_placed()
    {
        var template = Template<FxEmpty>();
        // Outside the scene pool, a stopped instance is merely deactivated and kept for the next
        // Instantiate, as the end of this test checks.
        template.m_Pooled = false;
        template.SceneObject.AddComponent<Told>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<Told>();

        var inst = (FxEmpty)template.Instantiate(null, "FX/Spark");
        // Instantiate alone does not finish the set-up; the caller places the instance and then
        // makes this call, which raises OnFxInit.
        inst.OnInitDone();

        Assert.Equal("FX/Spark", inst.SceneObject.Name);
        Assert.Same(template.SceneObject, inst.prefab);
        Assert.Equal(1, inst.SceneObject.GetComponent<Told>()!.count);
        // Only components on the root are told; the copied child has the same listener and must
        // stay at 0.
        Assert.Equal(0, inst.Transform.GetChild(0).SceneObject.GetComponent<Told>()!.count);

        inst.Stop(false);
        Assert.False(inst.SceneObject.ActiveSelf);

        var again = (FxEmpty)template.Instantiate(null, "FX/Spark");
        Assert.Same(inst, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Contains(again, FxInst._ActiveFxes);
    }

    [Fact]
    public void A_group_hands_out_its_live_entries_in_order()
    {
        var first = Template<FxEmpty>();
        var second = Template<FxEmpty>();
        var group = new SceneObject("Group").AddComponent<FxGroup>();
        // The null slot covers an entry that is missing, and index 3 below one past the end; both
        // give null instead of throwing.
        group.m_Ctrls = [first, second, null];

        Assert.Same(first, group.Get(0, null));
        Assert.Same(second, group.Get(1, null));
        Assert.Null(group.Get(2, null));
        Assert.Null(group.Get(3, null));
        // A single effect answers like a group of one: itself at index 0, null beyond.
        Assert.Same(first, first.Get(0, null));
        Assert.Null(first.Get(1, null));
    }

    [Fact]
    public void Detaching_an_objects_effects_leaves_fading_followers_in_the_world_and_stops_the_others()
    {
        var holder = Unit(1);
        var bone = new SceneObject("Bone");
        FxTool.FxRoot = new SceneObject("FXROOT").Transform;
        var fading = Spawn(Template<FxEmpty>(follow: true), holder);
        var standing = Spawn(Template<FxEmpty>(), holder);
        // Spawn accepts only FxEmpty types, so this FxCtrl instance is built by hand along the
        // same steps.
        var hardTemplate = new SceneObject("Hard");
        hardTemplate.AddComponent<FxCtrl>().m_Fading = false;
        hardTemplate.SetActive(false);
        var hard = ObjectPoolManager.AddChildScenely(null, hardTemplate, -1)!.GetComponent<FxCtrl>()!;
        hard.SceneObject.SetActive(true);
        hard.holder = holder;
        // All three start under one bone, so a changed parent can only come from the detach call.
        foreach (var fx in new FxInst[] { fading, standing, hard })
            fx.Transform.SetParent(bone.Transform, false);

        // Inside this namespace a bare World would resolve to Tessel.Tests.World, hence the global
        // prefix. The follower moves to FxRoot, the one that does not follow keeps its parent, and
        // the one without fading is recycled.
        global::World.Control.ObjCtrl.DetatchFx(holder);

        Assert.Same(FxTool.FxRoot, fading.Transform.Parent);
        Assert.Same(bone.Transform, standing.Transform.Parent);
        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(hard.SceneObject));
    }
}
