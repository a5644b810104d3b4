/*
 * Covers the record cache, the rules that swap one action for another, and the way gathering,
 * picking and opening take effect. The cache tests install their own loader through InitLib and
 * read its log of requested ids, where a cache hit shows as a missing entry. The rule tests build
 * actions directly and ask for the id to use instead. The interaction tests run on a battle and
 * look at hit points, events and whether the resource is still there.
 */
using World;

namespace Tessel.Tests.World;

/// <summary>
/// The cache behind ConfigEntry is static, and xUnit doesn't run the classes of one collection in
/// parallel, so no other class of this collection can replace the loader in the middle of a test.
/// </summary>
[Collection(BattleCollection.NAME)]
public class ConfigTests
{
    private readonly List<int> loads = new();

    private static CFG_Action.FormAct Form(int ready = 0, int cast = 5, int post = 10) =>
        new() { ready = ready, cast = cast, post = post, maxRange = 2 };

    private static CFG_Interact Gather(int id, int delay = 0, int damage = 10, ACTType type = ACTType.SKILL,
        List<CFG_Action.Advanced>? rules = null) =>
        new(id, "gather", damage, type, Form(), new CFG_Interact.Form(delay, "fx", "sfx"), rules);

    /// <summary>
    /// The id is logged before the loader decides, so failed loads are counted too; 999 plays the
    /// record that doesn't exist.
    /// </summary>
    private void Cache(int capacity) => ConfigEntry<IAction>.InitLib(capacity, id =>
    {
        loads.Add(id);
        return id == 999 ? null : Gather(id);
    }, null);

    [Fact]
    public void The_cache_evicts_the_least_recently_used_record()
    {
        Cache(100);
        // One id more than the capacity: loading 101 pushes out 1, the oldest. Clearing the log
        // afterwards leaves only the reloads to compare.
        for (var id = 1; id <= 101; id++)
            ConfigEntry<IAction>.Load(id);
        Assert.Equal(100, ConfigEntry<IAction>.Count);
        loads.Clear();
        ConfigEntry<IAction>.Load(1);          // evicted: loaded anew, which evicts 2
        ConfigEntry<IAction>.Load(3);          // still there
        ConfigEntry<IAction>.Load(2);
        Assert.Equal([1, 2], loads);
    }

    [Fact]
    public void A_record_in_use_is_never_evicted()
    {
        Cache(3);
        var kept = ConfigEntry<IAction>.Load(1);
        for (var id = 2; id <= 10; id++)
        {
            ConfigEntry<IAction>.Load(id);
            // Loading record 1 again makes it the most recent, so the next new id pushes out
            // another one. With room for 3, it would otherwise be gone once id 4 came in.
            Assert.Same(kept, ConfigEntry<IAction>.Load(1));
        }
        Assert.Single(loads, 1);
    }

    [Fact]
    public void Ids_of_zero_or_less_and_missing_records_are_not_cached()
    {
        Cache(100);
        Assert.Null(ConfigEntry<IAction>.Load(0));
        Assert.Null(ConfigEntry<IAction>.Load(-3));
        Assert.Empty(loads);
        Assert.Null(ConfigEntry<IAction>.Load(999));
        Assert.Null(ConfigEntry<IAction>.Load(999));
        // Ids 0 and -3 never reach the loader. A missing record does so on each request, because
        // the null result isn't kept.
        Assert.Equal([999, 999], loads);
        Assert.Equal(0, ConfigEntry<IAction>.Count);
    }

    [Fact]
    public void The_unloader_hears_of_evictions()
    {
        var evicted = new List<int>();
        // With room for two, the third load pushes out record 1, and the callback gets the evicted
        // record as its first argument.
        ConfigEntry<IAction>.InitLib(2, id => Gather(id), (gone, rest) => evicted.Add(gone.id));
        ConfigEntry<IAction>.Load(1);
        ConfigEntry<IAction>.Load(2);
        ConfigEntry<IAction>.Load(3);
        Assert.Equal([1], evicted);
    }

    [Fact]
    public void A_post_shorter_than_the_cast_ends_a_frame_after_it()
    {
        var action = new CFG_Interact(1, "x", 0, ACTType.SKILL, Form(cast: 8, post: 5), default, null);
        // A post of 5 would end before the cast of 8, so it is raised to 8 + 1 = 9.
        Assert.Equal((8, 9), (action.cast, action.post));
        Assert.Equal("x#1", action.ToString());
        Assert.Equal(1, action.blockLevel);
        Assert.False(action.allowNullTar);
    }

    /// <summary>
    /// Thresholds are inclusive and later rules override earlier ones: 25 frames reach both 10 and
    /// 20, and the second wins. At 5 frames no charge rule holds and the action keeps its own id,
    /// 7. The onHp rule has a threshold of 0, yet it is passed over, because a frame count is
    /// matched against charge rules only.
    /// </summary>
    [Theory]
    [InlineData(25, 20)]
    [InlineData(20, 20)]
    [InlineData(15, 10)]
    [InlineData(5, 7)]
    public void The_last_charge_rule_reached_swaps_the_action(int frames, int expected)
    {
        var rules = new List<CFG_Action.Advanced>
        {
            new(AdvancedCond.Charge, 10, 10),
            new(AdvancedCond.onHp, 0, 99),
            new(AdvancedCond.Charge, 20, 20),
        };
        Assert.Equal(expected, Gather(7, rules: rules).GetAdvancedId(AdvancedCond.NONE, frames));
    }

    /// <summary>
    /// The inHp rules hold at low health and the onHp rules from their threshold upward. With 90 of
    /// 100, the 80 percent rule picks 30 and the later 50 point rule replaces it with 40; with 40
    /// of 45, about 89 percent, only the percent rule holds and 30 stays. With 30 of 100 nothing
    /// holds, so the action's own id comes back. The charge rule is ignored here despite its
    /// threshold of 0.
    /// </summary>
    [Theory]
    [InlineData(90, 100, 40)]
    [InlineData(50, 100, 40)]
    [InlineData(10, 100, 20)]
    [InlineData(4, 100, 20)]   // the earlier hit-point rule loses to the later percent rule
    [InlineData(30, 100, 7)]
    [InlineData(40, 45, 30)]
    public void The_last_health_rule_that_holds_swaps_the_action(int hp, int limit, int expected)
    {
        var rules = new List<CFG_Action.Advanced>
        {
            new(AdvancedCond.inHp, 5, 10),
            new(AdvancedCond.inHpPercent, 0.25f, 20),
            new(AdvancedCond.onHpPercent, 0.8f, 30),
            new(AdvancedCond.Charge, 0, 50),
            new(AdvancedCond.onHp, 50, 40),
        };
        var health = new VarData();
        health.Set(hp, limit);
        Assert.Equal(expected, Gather(7, rules: rules).GetAdvancedId(AdvancedCond.NONE, health));
        Assert.Equal(7, Gather(7).GetAdvancedId(AdvancedCond.NONE, health));
    }
}

[Collection(BattleCollection.NAME)]
public class InteractionTests
{
    private readonly Battle battle = new();

    private Role Resource(Battle b, int hp)
    {
        var tree = b.Unit<Role>(9, 1, new Vector(1, 0, 0), hp);
        b.Step();
        return tree;
    }

    [Fact]
    public void A_delayed_gathering_lands_its_result_delay_frames_later()
    {
        battle.Record();
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var tree = Resource(battle, 15);
        var gather = new CFG_Interact(5, "chop", 10, ACTType.SKILL, default, new CFG_Interact.Form(3, null, null), null);
        // The delay counts from this frame, so it has to be read before OnSuccess. The hit points
        // are still 15 right after the call and drop to 15 - 10 = 5 when the timer runs.
        var success = battle.frame;
        gather.OnSuccess(player, tree);
        Assert.Equal(15, tree.Health.GetValue());
        battle.StepUntil(() => tree.Health.GetValue() < 15, 10);
        // A timer made on frame F with duration 3 runs its update on the manager pass of frame F + 3.
        Assert.Contains($"{success + 3} hit #1", battle.events);
        Assert.Contains($"{success + 3} beingHit #9", battle.events);
        Assert.Contains($"{success + 3} health #9 5", battle.events);
    }

    [Fact]
    public void A_gathering_that_empties_the_resource_removes_it_locally()
    {
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var tree = Resource(battle, 10);
        // Calling GatherSuccess directly gives the result at once, without a delay timer. The
        // damage of 10 uses up all 10 hit points, which is what removes the tree.
        CFG_Interact.GatherSuccess(player, tree, new CFG_Interact(5, "chop", 10, ACTType.SKILL, default, default, null));
        Assert.True(tree.IsNull());
    }

    [Fact]
    public void Picking_on_a_connected_stage_removes_nothing_but_still_reports_the_hit()
    {
        battle.stage.localMode = false;
        battle.Record();
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        var item = Resource(battle, 10);
        var pick = new CFG_Interact(6, "pick", 0, ACTType.PICK, default, default, null);
        CFG_Interact.GatherSuccess(player, item, pick);
        Assert.False(item.IsNull());
        // Case is ignored so that the filter keeps beingHit as well as hit; the births recorded
        // earlier drop out.
        Assert.Equal([$"{battle.frame} hit #1", $"{battle.frame} beingHit #9"], battle.events.Where(e => e.Contains("hit", StringComparison.OrdinalIgnoreCase)));
        // HitEvent.S is one shared object, so it has to be read before another hit overwrites it.
        Assert.Same(pick, HitEvent.S.Fx);
        Assert.Equal(HitResult.Hit, HitEvent.S.hit);
    }

    [Fact]
    public void Opening_takes_the_cast_time_the_server_gives()
    {
        var open = new CFG_Opening(8, "open", new CFG_Action.FormAct { cast = 30, post = 40 }, default, null);
        Assert.Equal((ACTType.OPEN, 0, 30), (open.type, open.delay, open.cast));
        // The form's 30 frames hold only until this call replaces them.
        open.SetCastTime(12);
        Assert.Equal(12, open.cast);
    }
}
