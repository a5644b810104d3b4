/*
 * Runs missiles on a simulated battle and checks when they hit, whom they hit and when they leave
 * the stage. A test places units, steps once so that they are on stage, builds a sub-skill with
 * Sub, fires, then steps frame by frame. The constructor's listener collects the hits as text,
 * which the tests compare with expected lists. Frames are 1/30 s, so speeds in metres per second
 * turn into exact frame numbers.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class MissileTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so battle and hits start fresh
    /// every time.
    /// </summary>
    private readonly Battle battle = new();
    private readonly List<string> hits = new();

    public MissileTests()
    {
        // Holds the frame and the id of the unit hit, as in "7 #2", so one comparison covers
        // order, timing and target.
        battle.stage.onBeingHit += (o, p) => hits.Add($"{battle.frame} #{o.id}");
    }

    /// <summary>
    /// Frames are distance / speed * 30, rounded: 5.5 / 15 * 30 = 11. A distance of 0.01 would
    /// round to 0 and is raised to 1, and speed 0 also gives 1 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 15, 20)]
    [InlineData(5.5f, 15, 11)]
    [InlineData(0.01f, 15, 1)]
    [InlineData(5f, 0, 1)]
    public void A_flight_lasts_the_nearest_whole_number_of_frames_and_at_least_one(float distance, int speed, int frames)
    {
        Assert.Equal(frames, Missile.FlightFrames(distance, speed));
    }

    /// <summary>
    /// Builds the sub-skill in memory, without loading configuration. The kind goes into both the
    /// skill and the sub-skill, so the two agree on what is aimed at; the bullet form decides the
    /// flight.
    /// </summary>
    private CFG_SubSk Sub(TARType kind, CFG_Bullet.Form bullet, int range = 0)
    {
        var single = new CFG_Target(RangeType.Single, 4, 0, TARFilter.Nearest, new[] { range });
        var skill = new CFG_Skill(41, "s", ACTType.SKILL, 0, new CFG_Action.FormAct(),
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = kind, Target = single }, null);
        return new CFG_SubSk(skill, 42, new CFG_SubSk.Form { tarType = kind, freq = 1 }, single, new CFG_Bullet(bullet));
    }

    /// <summary>
    /// A limit of 2 removes the bullet on its second hit, at frame 13. A limit of 0 means no limit:
    /// it hits all three units and leaves on frame 31, the update after its 30 frames of flight.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "7 #2", "13 #3" }, 13)]
    [InlineData(0, new[] { "7 #2", "13 #3", "19 #4" }, 31)]
    public void A_sweeping_bullet_hits_each_unit_it_crosses_once_up_to_its_limit(int limit, string[] expected, int end)
    {
        var left = -1;
        // Other objects leaving must not overwrite the frame, so anything but a missile keeps the
        // old value; -1 means none has left.
        battle.stage.onObjLeave += o => left = o is Missile ? battle.frame : left;
        var archer = battle.Unit<Player>(1, 2, Vector.zero);
        // The units stand at 3.2, 5.2 and 7.2 m. Two metres are six frames of flight, hence hits
        // at 7, 13 and 19.
        for (var i = 0; i < 3; i++)
            battle.Unit<Role>(2 + i, 3, new Vector(0, 0, 3.2f + i * 2));
        battle.Step();
        var sub = Sub(TARType.Direction, new CFG_Bullet.Form { sizeA = 1, sizeB = 1, speed = 10, tarLimit = limit, Params = Array.Empty<int>() },
            range: 10000);

        Missile.SingleFire(archer, new DirectionalTar(Vector.zero, new Vector(0, 0, 10), battle.stage), default, sub);
        for (var i = 0; i < 40; i++)
            battle.Step();

        // 10 m at 10 m/s in 30 frames, the k-th on frame k: the k-th sweep reaches from (k - 1) / 3 to half a metre
        // past k / 3, and meets a unit 3.2 m away, whose edge is at 2.7 m, first on frame 7.
        Assert.Equal(expected, hits);
        Assert.Equal(end, left);
    }

    [Fact]
    public void A_bouncing_bullet_alternates_between_two_units_and_clears_its_memory_when_both_were_hit()
    {
        var archer = battle.Unit<Player>(1, 2, Vector.zero);
        var a = battle.Unit<Role>(2, 3, new Vector(0, 0, 3));
        battle.Unit<Role>(3, 3, new Vector(2, 0, 3));
        battle.Step();
        // The first parameter counts the bounces after the first hit: 3 bounces make 4 hits.
        var sub = Sub(TARType.Unit, new CFG_Bullet.Form { mode = BulletMode.Bounce, speed = 30, Params = new[] { 3, 5 } });

        Missile.SingleFire(archer, a, default, sub);
        for (var i = 0; i < 30; i++)
            battle.Step();

        // Only the order of targets matters here, so the frame before the # is cut off. The second
        // #2 is possible only because the list of units already hit is cleared once it holds both.
        Assert.Equal(new[] { "#2", "#3", "#2", "#3" }, hits.ConvertAll(h => h[h.IndexOf('#')..]));
    }

    [Fact]
    public void Bounces_among_several_units_draw_the_same_way_on_every_stage()
    {
        // Creates its own test instance, and with it a new battle, so that the two runs share
        // neither units nor hits.
        static List<string> Bounces()
        {
            var test = new MissileTests();
            var archer = test.battle.Unit<Player>(1, 2, Vector.zero);
            var first = test.battle.Unit<Role>(2, 3, new Vector(0, 0, 3));
            for (var i = 0; i < 3; i++)
                test.battle.Unit<Role>(3 + i, 3, new Vector(1 + i, 0, 3));
            test.battle.Step();
            var sub = test.Sub(TARType.Unit, new CFG_Bullet.Form { mode = BulletMode.Bounce, speed = 30, Params = new[] { 8, 5 } });
            Missile.SingleFire(archer, first, default, sub);
            for (var i = 0; i < 60; i++)
                test.battle.Step();
            return test.hits;
        }

        var once = Bounces();

        // One first hit and 8 bounces. Checking the count first keeps two equally empty lists from
        // passing as equal.
        Assert.Equal(9, once.Count);
        // The strings include frames, so timing has to repeat as well as the choice of targets.
        Assert.Equal(once, Bounces());
    }

    [Theory]
    [InlineData(TARType.Unit)]
    [InlineData(TARType.Ground)]
    public void A_bullet_aimed_at_a_unit_or_a_point_flies_from_the_firer(TARType kind)
    {
        var left = -1;
        battle.stage.onObjLeave += o => left = o is Missile ? battle.frame : left;
        var archer = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 10));
        battle.Step();
        var sub = Sub(kind, new CFG_Bullet.Form { mode = BulletMode.Normal, speed = 15, Params = Array.Empty<int>() });
        // The ground target is a bare point at the enemy's place, so both kinds cover the same 10
        // m.
        IObj target = kind == TARType.Unit ? enemy : new LocateObj(enemy.coord, battle.stage);

        Missile.SingleFire(archer, target, default, sub);
        for (var i = 0; i < 30; i++)
            battle.Step();

        // 10 m at 15 m/s is 20 frames; the flight ends on the update after arrival.
        Assert.Equal(21, left);
    }

    [Fact]
    public void A_missile_back_from_the_pool_keeps_no_listener_of_its_last_flight()
    {
        var archer = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 3));
        battle.Step();
        var sub = Sub(TARType.Unit, new CFG_Bullet.Form { mode = BulletMode.Normal, speed = 30, Params = Array.Empty<int>() });
        var heard = new List<string>();
        // Listeners are attached between Get and Init, because Init starts the flight and launch
        // would otherwise go unheard.
        var first = Missile.Get(battle.stage);
        first.Launch += (m, t) => heard.Add("launch");
        first.Flying += (m, t) => heard.Add("flying");
        first.Reached += (m, t) => heard.Add("reached");
        first.Destrut += (m, t) => heard.Add("destrut");
        first.Init(archer, enemy, default, sub);
        for (var i = 0; i < 10; i++)
            battle.Step();
        // Flying can be heard many times. Distinct keeps first appearances in order, so this
        // checks the sequence and not the counts.
        Assert.Equal(new[] { "launch", "flying", "reached", "destrut" }, heard.Distinct());
        heard.Clear();

        var second = Missile.Get(battle.stage);
        second.Init(archer, enemy, default, sub);
        for (var i = 0; i < 10; i++)
            battle.Step();

        // Without this check the next one would prove nothing: a newly made missile has no
        // listeners anyway.
        Assert.Same(first, second);
        Assert.Empty(heard);
    }
}
