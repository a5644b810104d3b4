/*
 * Checks how the stage takes in, updates, buries and removes objects, and how it keeps its list of
 * blocks. Join only queues an object; UpdateLogic then runs one frame in which queued objects are
 * born and started before the updates. Stage callbacks and the Probe's own hooks write to one
 * shared log, so comparing that log checks the order across both. Tests often clear it after the
 * setup frame to look at a single transition.
 */
using System.Collections.Generic;
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class StageTests
{
    /// <summary>A remote actor that writes its stage hooks into a shared log.</summary>
    private sealed class Probe : CActor
    {
        /// <summary>
        /// Filled by Make when the probe is created; the hooks below would fail without it.
        /// </summary>
        public List<string> log = null!;
        /// <summary>
        /// Runs after the base update, letting a test act on the stage in the middle of a frame.
        /// </summary>
        public Action? onUpdate;

        public override void OnStart()
        {
            // Logged before the base call, as in the other hooks, so anything the base raises
            // appears after this entry.
            log.Add($"start #{id}");
            base.OnStart();
        }

        public override void OnUpdate()
        {
            log.Add($"update #{id}");
            base.OnUpdate();
            onUpdate?.Invoke();
        }

        public override void OnStop()
        {
            log.Add($"stop #{id}");
            base.OnStop();
        }
    }

    private readonly Stage stage = new();
    private readonly List<string> log = new();

    public StageTests()
    {
        stage.onObjBorn += o => log.Add($"born #{o.id}");
        stage.onObjDead += o => log.Add($"dead #{o.id}");
        stage.onObjLeave += o => log.Add($"leave #{o.id}");
        stage.onBlockChanged += (v, level) => log.Add($"block #{v.vid} {level}");
    }

    /// <summary>
    /// Builds a probe without joining it. An hp of 0 makes it dead from the outset, a disappear of
    /// -1 lets it leave in the frame it dies, and id 0 makes it anonymous.
    /// </summary>
    private Probe Make(int id, int hp = 10, int blockLevel = 0, int disappear = 0)
    {
        var probe = new Probe { log = log };
        probe.InitBase(stage, new BaseData { id = id, camp = 2 }, ObjData.Empty, true);
        var attrs = Battle.Attrs(hp);
        probe.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        probe.InitEntity(new EntityData { size = Vector.one, forward = Vector.forward, blockLevel = blockLevel }, disappear);
        probe.InitActor(0);
        return probe;
    }

    [Fact]
    public void A_joined_object_starts_and_updates_on_the_next_frame_and_one_joined_meanwhile_a_frame_later()
    {
        var first = Make(1);
        var second = Make(2);
        first.onUpdate = () =>
        {
            // Frame index 0 is the first update, since the count rises only after a frame's
            // updates. Without this check the same probe would be joined again on the second
            // frame.
            if (stage.frameIndex == 0)
                stage.Join(second);
        };
        stage.Join(first);
        stage.UpdateLogic();
        stage.UpdateLogic();

        // In the second frame #2 is born and started before #1 updates, so starting is a pass of
        // its own ahead of the updates.
        Assert.Equal(new[] { "born #1", "start #1", "update #1", "born #2", "start #2", "update #1", "update #2" }, log);
        Assert.Equal(2, stage.frameIndex);
    }

    [Fact]
    public void A_dying_block_stops_dies_drops_its_block_and_leaves_when_gone()
    {
        var unit = Make(3, blockLevel: 5, disappear: -1);
        stage.Join(unit);
        stage.UpdateLogic();
        log.Clear();

        unit.Kill();
        stage.UpdateLogic();

        // A killed object still gets one last update. Its stop comes before the death notice, then
        // its block level falls to 0, and it leaves in the same frame because disappear is -1.
        Assert.Equal(new[] { "update #3", "stop #3", "dead #3", "block #3 0", "leave #3" }, log);
        Assert.Empty(stage.objs);
        Assert.Empty(stage.deads);
    }

    [Fact]
    public void An_object_that_joins_dead_goes_to_the_dead_without_starting_and_leaves_once_destroyed()
    {
        var unit = Make(4, hp: 0);
        stage.Join(unit);
        stage.UpdateLogic();
        // There is no start or update entry. With disappear 0 the body stays among the dead until
        // Destroy, and the following frame reports the leave.
        Assert.Equal(new[] { "born #4" }, log);
        Assert.Same(unit, stage.deads[0]);

        unit.Destroy();
        stage.UpdateLogic();
        Assert.Equal(new[] { "born #4", "leave #4" }, log);
    }

    [Fact]
    public void Removing_an_object_does_not_skip_the_next_one()
    {
        var a = Make(10, disappear: -1);
        var b = Make(11);
        stage.Join(a);
        stage.Join(b);
        stage.UpdateLogic();
        log.Clear();

        a.Kill();
        stage.UpdateLogic();

        // Removing the first object moves the second into its slot, so a loop that advanced
        // regardless would miss #11 in this frame.
        Assert.Contains("update #11", log);
        Assert.Same(b, Assert.Single(stage.objs));
    }

    [Fact]
    public void A_second_id_in_a_list_is_refused_but_anonymous_objects_are_not()
    {
        stage.Join(Make(5));
        stage.Join(Make(5));
        stage.Join(Make(0));
        stage.Join(Make(0));
        stage.UpdateLogic();

        Assert.Equal(new[] { "born #5", "born #0", "born #0" }, log.FindAll(l => l.StartsWith("born", StringComparison.Ordinal)));
        // One object with id 5 and both with id 0. The refused one does not even raise a born
        // event.
        Assert.Equal(3, stage.objs.Count);
    }

    [Fact]
    public void A_join_of_a_live_id_is_kept_from_the_live_list_but_takes_over_its_block()
    {
        var live = Make(6, blockLevel: 2);
        stage.Join(live);
        stage.UpdateLogic();
        var twin = Make(6, blockLevel: 3);
        stage.Join(twin);
        // Cleared after Join, so the block entries expected below come from UpdateLogic and not
        // from the join itself.
        log.Clear();
        stage.UpdateLogic();

        Assert.Same(live, Assert.Single(stage.objs));
        Assert.DoesNotContain("start #6", log);
        Assert.Same(twin, Assert.Single(stage.blocks));
        // The level 0 entry withdraws the live unit's block before the twin's level 3 is
        // registered.
        Assert.Equal(new[] { "block #6 0", "block #6 3" }, log.FindAll(l => l.StartsWith("block", StringComparison.Ordinal)));
    }

    [Fact]
    public void Joining_an_id_replaces_its_dead_instance_without_a_leave()
    {
        var dead = Make(7, hp: 0);
        stage.Join(dead);
        stage.UpdateLogic();
        stage.Join(Make(7));

        // Checked with no update after the join: the dead instance is dropped by Join itself.
        Assert.Empty(stage.deads);
        Assert.DoesNotContain("leave #7", log);
    }

    [Theory]
    [InlineData(0, 30, true)]
    [InlineData(10, 30, false)]
    [InlineData(0, 150, true)]
    public void Healing_revives_exactly_an_object_that_comes_back_from_zero(int from, int heal, bool revived)
    {
        var unit = Make(8, hp: 100);
        stage.Join(unit);
        stage.UpdateLogic();
        unit.Health.Set(from, -1);
        // Only the unit at zero needs this frame, which moves it to the dead before it is healed.
        if (from == 0)
            stage.UpdateLogic();

        unit.ChangeHp(new VarChange(heal, null, null, null));
        stage.UpdateLogic();

        // The unit ends up live in all three rows, so the number of starts is what separates a
        // revival (2) from plain healing (1). The 150 row heals beyond the 100 points it was made
        // with.
        Assert.Equal(revived || from > 0, stage.objs.Contains(unit));
        Assert.Equal(revived ? 2 : 1, log.FindAll(l => l == "start #8").Count);
    }

    [Fact]
    public void A_block_level_change_removes_the_old_registration_first()
    {
        var unit = Make(9, blockLevel: 2);
        stage.Join(unit);
        stage.UpdateLogic();
        log.Clear();

        unit.blockLevel = 4;
        unit.blockLevel = 0;

        // Registration follows the setter at once, without a frame. Going from 2 to 4 logs a
        // removal and an addition; going from 4 to 0 logs only the removal.
        Assert.Equal(new[] { "block #9 0", "block #9 4", "block #9 0" }, log);
        Assert.Empty(stage.blocks);
    }

    [Fact]
    public void Objects_are_found_live_first_then_pending_then_dead_on_request()
    {
        var dead = Make(12, hp: 0);
        stage.Join(dead);
        stage.UpdateLogic();
        var pending = Make(13);
        stage.Join(pending);

        Assert.Same(pending, stage.FindById(13, false));
        Assert.Null(stage.FindById(12, false));
        Assert.Same(dead, stage.FindById(12, true));
        // The enumeration includes the dead unit but not the pending one, although FindById
        // already finds the latter.
        Assert.Equal(new IObj[] { dead }, stage.ForEachObj());
    }
}
