/*
 * Requests effects by name through FxTool and checks which instances appear, where they are
 * attached and when they return to their pool. The constructor writes a set of JSON templates,
 * then starts the assets and opens the folder, so every test can ask for names such as
 * common/Spark. Tests place units, call PlayFx or PlayFxOnTarget, read the live instances with
 * Shown and let time pass with Step. Some bind the effects to a battle timer, whose end stops
 * them. The last tests cover the helpers that adjust sound and action effect names.
 */
using FX;
using OstraEngine;
using World;
using Timer = World.Timer;

namespace Tessel.Tests.Fx;

public class FxRequestTests : FxTest
{
    /// <summary>
    /// The offset lifts the effect half a unit above the body point, which shows up later as its
    /// local position.
    /// </summary>
    private const string BONE_BODY = """{ "type": "FxBoneType", "fields": { "point": "Body", "m_Offset": [0, 0.5, 0] } }""";
    private const string BONE_WEAPON = """{ "type": "FxBoneType", "fields": { "point": "Weapon" } }""";

    public FxRequestTests()
    {
        // Each template stands for one case: Spark is timed and does not follow, Aura loops
        // without a time of its own, Muzzle needs a weapon, Halo may not sit twice on a holder,
        // Fine asks for quality level 3 and Plain has no configuration. Burst lists Spark, Halo
        // and Aura in that order, by reference to the templates beside it, and the group test
        // depends on this order.
        WriteTemplates("fx/common",
            ("Spark", Effect("Spark", "\"m_AutoDespwan\": 1, \"m_Follow\": false", children: Particles("Sparks", 1f, false))),
            ("Aura", Effect("Aura", "\"m_Follow\": true", BONE_BODY, Particles("Glow", 2f, true))),
            ("Muzzle", Effect("Muzzle", "\"m_AutoDespwan\": 0.5, \"m_Follow\": true", BONE_WEAPON)),
            ("Halo", Effect("Halo", "\"m_Follow\": true, \"m_Multiple\": false", BONE_BODY)),
            ("Burst", """
                { "name": "Burst", "components": [ { "type": "FxGroup", "fields": { "m_Ctrls": [
                    { "ref": "Spark" }, { "ref": "Halo" }, { "ref": "Aura" } ] } } ],
                  "children": [
                    { "name": "Spark", "components": [ { "type": "FxReference", "fields": { "refenrence": "common/Spark" } } ] },
                    { "name": "Halo", "components": [ { "type": "FxReference", "fields": { "refenrence": "common/Halo" } } ] },
                    { "name": "Aura", "components": [ { "type": "FxReference", "fields": { "refenrence": "common/Aura" } } ] } ] }
                """),
            ("Fine", """{ "name": "Fine", "components": [ { "type": "FxCtrl", "fields": { "m_Level": 3, "m_AutoDespwan": 1, "m_Follow": false } } ] }"""),
            ("Plain", """{ "name": "Plain" }"""));
        StartAssets("fx/common");
        Open("fx/common");
    }

    [Fact]
    public void A_requested_effect_appears_under_FXROOT_plays_its_particles_and_goes_back_to_its_pool_when_its_time_is_up()
    {
        var caster = Unit(1, 0f);
        var target = Unit(2, 4f, 3f);

        FxTool.PlayFxOnTarget(caster, target, null, "common/Spark", null, FXPoint.Foot);
        var spark = Assert.Single(Shown(target));
        var particles = spark.go.GetComponentInChildren<ParticleSystem>()!;

        Assert.Same(fxRoot, spark.go.Transform.Parent);
        Assert.Equal("common/Spark", spark.go.Name);
        // The position is the target's, with X 4 and Z 3 at ground height, while the caster is
        // only remembered on the instance.
        Assert.Equal(new Vector3(4f, 0f, 3f), spark.position);
        Assert.Same(caster, spark.caster);
        Step(10);
        Assert.True(particles.ParticleCount > 0);

        // Together with the ten frames above this makes 35, enough to pass the 1 s lifetime.
        Step(25);
        Assert.Equal(PoolStatus.Recycled, StatusOf(spark));
        // With null, Shown is not limited to one holder, so this says that no effect is left
        // anywhere.
        Assert.Empty(Shown(null));
        Assert.Same(fxRoot, spark.go.Transform.Parent);

        FxTool.PlayFxOnTarget(caster, caster, null, "common/Spark", null, FXPoint.Foot);
        var again = Assert.Single(Shown(caster));
        // The same object comes back from the pool, so its position, its holder and its particles
        // must all be set anew: no particle of the first use may remain, and the system must be
        // playing again.
        Assert.Same(spark.go, again.go);
        Assert.Equal(Vector3.Zero, again.position);
        Assert.Equal(0, particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        Assert.Same(caster, again.holder);
    }

    [Fact]
    public void A_following_effect_sits_on_its_bone_and_one_whose_bone_is_missing_is_not_spawned()
    {
        var unit = Unit(1, 2f);
        var unarmed = Unit(2, 5f, withWeapon: false);

        FxTool.PlayFx(unit, unit, "common/Aura", null);
        FxTool.PlayFx(unit, unit, "common/Muzzle", null);
        FxTool.PlayFx(unarmed, unarmed, "common/Muzzle", null);

        // Shown lists the newest effect first: Muzzle, requested second, is at 0 and Aura at 1.
        // Several tests below index by this order.
        var shown = Shown(unit);
        Assert.Equal(2, shown.Count);
        Assert.Same(ViewOf(unit).bodyPoint, shown[1].go.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), shown[1].go.Transform.LocalPosition);
        Assert.Same(ViewOf(unit).firePoint, shown[0].go.Transform.Parent);
        // The unarmed unit has no weapon bone, so its request creates no instance at all instead
        // of one placed elsewhere.
        Assert.Empty(Shown(unarmed));
    }

    [Fact]
    public void A_following_effect_on_a_hidden_view_starts_on_the_invisible_layer()
    {
        var unit = Unit(1, 0f);
        ViewOf(unit).bodyShown = false;

        FxTool.PlayFx(unit, unit, "common/Aura", null);

        var aura = Assert.Single(Shown(unit));
        Assert.Equal(INVISIBLE_LAYER, aura.go.Layer);
        // The layer has to reach the children as well, since the particles are drawn by a child
        // object.
        Assert.Equal(INVISIBLE_LAYER, aura.go.GetComponentInChildren<ParticleSystem>()!.SceneObject.Layer);
    }

    [Fact]
    public void A_group_spawns_its_entries_named_by_the_request_and_stops_at_an_entry_that_may_not_sit_twice()
    {
        var unit = Unit(1, 0f);

        FxTool.PlayFx(unit, unit, "common/Burst", null);
        Assert.Equal(["common/Burst/Aura", "common/Burst/Halo", "common/Burst/Spark"], Shown(unit).Select(fx => fx.go.Name));
        Assert.All(Shown(unit), fx => Assert.Equal("common/Burst", fx.fxName));

        // The second request spawns Spark, then meets Halo, which already sits on the unit, and
        // stops there. Aura comes after Halo and is not reached, so the total is four and not five
        // or six.
        FxTool.PlayFx(unit, unit, "common/Burst", null);
        Assert.Equal(["common/Burst/Spark", "common/Burst/Aura", "common/Burst/Halo", "common/Burst/Spark"],
            Shown(unit).Select(fx => fx.go.Name));
    }

    [Fact]
    public void A_request_shows_nothing_on_a_view_that_ignores_effects_on_a_template_above_the_quality_level_or_without_a_configuration()
    {
        var caster = Unit(1, 0f);
        var ignoring = Unit(2, 3f);
        ViewOf(ignoring).ignore = true;

        FxTool.PlayFxOnTarget(caster, ignoring, null, "common/Spark", null, FXPoint.Foot);
        // A template is shown when its level is not above GLevel: Fine, at level 3, is refused at
        // 2 and accepted at 3 further down.
        FxCtrl.GLevel = 2;
        FxTool.PlayFx(caster, caster, "common/Fine", null);
        FxTool.PlayFx(caster, caster, "common/Plain", null);

        Assert.Empty(Shown(null));
        // The expected text ends in a full-width exclamation mark, which an ordinary one would not
        // match.
        Assert.Contains("common/Plain is NOT an <IFxCfg>！", Lines(LogLevel.Error));
        FxCtrl.GLevel = 3;
        FxTool.PlayFx(caster, caster, "common/Fine", null);
        Assert.Single(Shown(null));
    }

    [Fact]
    public void A_facing_effect_turns_toward_its_caster_and_takes_the_casters_facing_when_they_stand_on_one_spot()
    {
        var caster = Unit(1, 0f, 0f);
        var target = Unit(2, 0f, 5f);
        var beside = Unit(3, 0f, 0f);
        // The target stands at Z 5, so the way back to the caster is (0, 0, -1). The unit beside
        // shares the caster's spot and has no such direction, so the caster's own facing, (1, 0,
        // 0), has to be used.
        caster.forward = new Vector(1, 0, 0);

        FxTool.PlayFx(caster, target, "common/Aura", null);
        FxTool.PlayFx(caster, beside, "common/Aura", null);

        var toward = Shown(target)[0].go.Transform.Forward;
        var along = Shown(beside)[0].go.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), toward) < 1e-4f, toward.ToString());
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), along) < 1e-4f, along.ToString());
    }

    [Fact]
    public void Effects_bound_to_a_timer_end_with_it_looping_ones_fading_and_timed_ones_running_on_unless_it_breaks()
    {
        foreach (var broken in new[] { false, true })
        {
            // Each pass uses a unit of its own, 10 and then 11, so that Shown finds only the
            // effects of that pass.
            var caster = Unit(10 + (broken ? 1 : 0), 0f);
            var tm = battle.stage.tmMgr.New(caster).Init(caster, caster, 30, 30, 0);
            FxTool.PlayFxOnTarget(caster, caster, tm, "common/Aura", null, FXPoint.Foot);
            FxTool.PlayFxOnTarget(caster, caster, tm, "common/Spark", null, FXPoint.Foot);
            // The timer keeps the effects bound to it in one list, which it lets go of when it
            // ends.
            var list = Assert.IsType<FxList>(tm.recycleObj);
            Assert.Equal(2, list.Count);
            var aura = Shown(caster)[1];
            var spark = Shown(caster)[0];

            if (broken)
                tm.Break();
            else
                tm.Finish();

            Assert.Null(tm.recycleObj);
            // No frame has run since the timer ended. Aura has already stopped emitting but stays
            // in use while its particles die out; Spark runs on after Finish, whereas Break
            // recycles it at once.
            Assert.False(aura.go.GetComponentInChildren<ParticleSystem>()!.IsEmitting);
            Assert.Equal(PoolStatus.Pooled, StatusOf(aura));
            Assert.Equal(broken ? PoolStatus.Recycled : PoolStatus.Pooled, StatusOf(spark));
            // Long enough for the fade of Aura's 2 s system and for the rest of Spark's 1 s.
            Step(70);
            Assert.Equal(PoolStatus.Recycled, StatusOf(aura));
            Assert.Equal(PoolStatus.Recycled, StatusOf(spark));
        }
    }

    [Fact]
    public void A_timers_end_leaves_alone_an_instance_that_has_been_spawned_again_for_another_caster()
    {
        var first = Unit(1, 0f);
        var second = Unit(2, 3f);
        var tm = battle.stage.tmMgr.New(first).Init(first, first, 30, 30, 0);
        FxTool.PlayFxOnTarget(first, first, tm, "common/Aura", null, FXPoint.Foot);
        var aura = Assert.Single(Shown(first));
        // A forced stop frees the instance straight away, while the timer still has it in its
        // list. The next request then gets the same object for another unit.
        aura.Stop(true);

        FxTool.PlayFxOnTarget(second, second, null, "common/Aura", null, FXPoint.Foot);
        Assert.Same(aura.go, Assert.Single(Shown(second)).go);
        // The timer's list now refers to an object in someone else's use, so ending the timer must
        // neither recycle it nor stop its particles.
        tm.Break();

        Assert.Equal(PoolStatus.Pooled, StatusOf(aura));
        Assert.True(aura.go.GetComponentInChildren<ParticleSystem>()!.IsEmitting);
    }

    /// <summary>
    /// The suffix is _3P including the underscore, so a plain 3P stays whole, and it is dropped
    /// only when the view carries the Player tag.
    /// </summary>
    [Theory]
    [InlineData("hit_3P", "Player", "hit")]
    [InlineData("hit_3P", "Untagged", "hit_3P")]
    [InlineData("3P", "Player", "3P")]
    [InlineData("step", "Player", "step")]
    public void A_third_person_sound_loses_its_suffix_on_the_local_players_view_only(string sfx, string tag, string expected)
    {
        var view = new SceneObject("View") { Tag = tag }.AddComponent<UnitView>();

        Assert.Equal(expected, FxTool.ClampSfxName(view, sfx));
    }

    /// <summary>
    /// A minimal cast for the test below, in which only the motion name matters.
    /// </summary>
    private sealed class Cast : ICastData
    {
        public int id => 1;
        public string? motion => "Slash";
        public FxView? startFx => null;
        public FxView? successFx => null;
    }

    /// <summary>
    /// The slash at the end decides: sword/ is joined with the motion Slash, sword is used as it
    /// stands, and null stays null.
    /// </summary>
    [Theory]
    [InlineData("sword/", "sword/Slash")]
    [InlineData("sword", "sword")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void An_action_effect_ending_in_a_slash_is_completed_by_the_actions_motion(string? fx, string? expected) =>
        Assert.Equal(expected, FxTool.GetActionFx(new Cast(), fx));
}
