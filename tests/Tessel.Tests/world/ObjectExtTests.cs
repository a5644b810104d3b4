/*
 * Checks the rules that ObjectExt applies to units: footprint measures, interaction, range,
 * facing, and starting or breaking actions and moves. Units come from a battle made anew for each
 * case. The measuring tests only place units and call the helper, while the action tests step the
 * battle first, since actions and states advance with its frames. Skills are mostly built in place
 * with just the fields the rule reads.
 */
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class ObjectExtTests
{
    private readonly Battle battle = new();

    /// <summary>
    /// The pivot moves along the shorter side's axis by half the difference of the sides: width 3
    /// and length 1 give (3 - 1) / 2 = 1 on z. The outer radius is half the longer side, 1.5.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, 0, 1, 1)]
    [InlineData(3, 1, 0, 1, 1, 1.5)]
    [InlineData(1, 3, 1, 0, 1, 1.5)]
    public void A_long_footprint_has_its_pivot_off_centre(float width, float length, float px, float pz, float radius, float outer)
    {
        var role = battle.Unit<Role>(1, 2, Vector.zero);
        role.size = new Vector(width, 1, length);

        Assert.Equal(new Vector(px, 0, pz), ObjectExt.CalcPovit(role.size));
        Assert.Equal(radius, ObjectExt.GetRadius(role));
        Assert.Equal((float)outer, ObjectExt.GetOuterRadius(role));
    }

    /// <summary>
    /// The actor is in camp 4. Of these camps only 2 is held back while alive; 0, 1 and the actor's
    /// own 4 are open at once.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(4, true, true)]
    public void Interaction_with_a_foreign_living_object_waits_for_its_death(int camp, bool alive, bool allowed)
    {
        var self = battle.Unit<Role>(1, 4, Vector.zero);
        var chest = battle.Unit<Role>(2, camp, Vector.one, hp: alive ? 10 : 0, disappear: 0);
        // The chest is given an operation to offer, so that camp and life are what decide the
        // result.
        chest.InitOpers(new() { new OperData { type = 1, level = 1 } });

        Assert.Equal(allowed, ObjectExt.CanInteract(self, chest));
    }

    /// <summary>
    /// The result is 0 in range, 1 when too far and -1 when too near. The upper limit is maxRange 5
    /// plus the 0.5 passed in, so 5.5 still fits and 5.501 doesn't. The lower limit is inclusive
    /// too: 2 passes, 1.999 fails.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 0, 0)]
    [InlineData(5.501f, 0, 1)]
    [InlineData(1.999f, 2, -1)]
    [InlineData(2f, 2, 0)]
    public void Ranging_compares_the_distance_to_the_footprint_rounded_to_the_millimetre(float distance, float minRange, int expected)
    {
        var self = battle.Unit<Role>(1, 2, Vector.zero);
        // A square footprint of 1 m: its edge lies half a metre before its centre.
        var target = battle.Unit<Role>(2, 3, new Vector(0, 0, distance + 0.5f));
        var action = new CFG_Skill(7, "s", ACTType.SKILL, 0,
            new CFG_Action.FormAct { minRange = minRange, maxRange = 5 },
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { Target = new CFG_Target() }, null);

        Assert.Equal(expected, ObjectExt.Ranging(self, target, action, 0.5f));
    }

    /// <summary>
    /// A dot of 0.95 is about 18 degrees off, 0.995 about 6. Only ready 10 with cast 0 rejects the
    /// wider angle; without ready time, or with a cast, it is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0.95f, false)]
    [InlineData(10, 0, 0.995f, true)]
    [InlineData(0, 0, 0.95f, true)]
    [InlineData(10, 5, 0.95f, true)]
    public void Facing_needs_a_steadier_aim_for_an_action_with_ready_time_and_no_cast(int ready, int cast, float dot, bool faces)
    {
        var self = battle.Unit<Role>(1, 2, Vector.zero);
        var target = battle.Unit<Role>(2, 3, new Vector(0, 0, 5));
        // The target lies along +z, so a unit vector with z = dot has exactly that dot product
        // with its direction; x takes the rest of the length.
        self.forward = new Vector(MathF.Sqrt(1 - dot * dot), 0, dot);
        var action = new CFG_Skill(7, "s", ACTType.SKILL, 0, new CFG_Action.FormAct { ready = ready, cast = cast, post = cast },
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { Target = new CFG_Target() }, null);

        Assert.Equal(faces, ObjectExt.IsFaceTo(self, target, action));
    }

    [Fact]
    public void Breaking_an_action_leaves_a_running_cast_to_its_timers_and_otherwise_drops_the_choice()
    {
        // The bow must be registered before Load can find its id 1001.
        BattleTests.AddBow(battle);
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var enemy = battle.Unit<Role>(2, 3, new Vector(0, 0, 3));
        battle.Step();
        var bow = ConfigEntry<IAction>.Load(1001);
        ObjectExt.DoAction(player, null, bow, enemy, ACTOper.Loop);

        // No frame has passed since the choice, so the cast isn't running yet: the break succeeds
        // and clears the template.
        Assert.True(ObjectExt.BreakAction(player));
        Assert.Null(player.Content.template);

        ObjectExt.DoAction(player, null, bow, enemy, ACTOper.Loop);
        // Stepping until the cast runs, for at most 10 frames, sets up the opposite case: the
        // break now returns false.
        battle.StepUntil(() => ObjectExt.IsActing(player), 10);
        Assert.False(ObjectExt.BreakAction(player));
        Assert.True(player.Content.idle);
    }

    [Fact]
    public void Moving_to_a_point_is_refused_while_an_unbreakable_action_runs()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();
        var locked = new CFG_Skill(8, "lock", ACTType.SKILL, 0, new CFG_Action.FormAct { mode = ACTMode.Fin2Move, cast = 5, post = 9 },
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { Target = new CFG_Target() }, null);
        // Started directly on the content, with no state event, so the role is still in IDLE. The
        // refusal must therefore come from the running action and not from the state.
        player.Content.Start(locked);

        ObjectExt.DoMove(player, new Vector(4, 0, 0), 1, false);

        // Both are checked because a move would set a rate and change the state; a refusal must
        // leave neither behind.
        Assert.Equal(0, player.movingRate);
        Assert.Equal(FSM_STATE.IDLE, ObjectExt.GetFSMState(player));
    }
}
