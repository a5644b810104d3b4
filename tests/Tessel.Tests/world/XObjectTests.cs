/*
 * Checks the state an object keeps in the world: stored properties and their events, pivot,
 * facing, lifetime, children and offers. The constructor subscribes to the stage and turns its
 * events into text lines, and Make builds an entity at (1, 0, 1) in camp 2. Tests that compare the
 * whole event list clear it after setting up, so that it holds just what the tested steps raise.
 * The static id offset is saved with the instance and restored by Dispose.
 */
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class XObjectTests : IDisposable
{
    private readonly Stage stage = new() { localMode = true };
    private readonly List<string> events = new();
    private readonly int savedGenId = CVar.GEN_UNIT_ID;

    public XObjectTests()
    {
        stage.onCampChange += (o, v) => events.Add($"camp {v}");
        stage.onStatusChange += (o, v) => events.Add($"status {v}");
        stage.onPositionChange += o => events.Add($"coord {o.coord}");
        stage.onBlockChanged += (v, level) => events.Add($"block {level}");
        stage.onAttrChanged += (o, p) =>
        {
            var c = (CFG_Attr.Changed)p;
            events.Add($"attr {c.attr} {c.oldValue}->{c.newValue}");
        };
    }

    public void Dispose() => CVar.GEN_UNIT_ID = savedGenId;

    /// <summary>
    /// InitBase gives the entity its stage, identity and place, and InitEntity its body. The
    /// default disappear value of -1 sets no end frame.
    /// </summary>
    private Entity Make(int id, Vector size, int disappear = -1, int blockLevel = 0)
    {
        var entity = new Entity();
        entity.InitBase(stage, new BaseData { id = id, dat = 9, camp = 2, pos = new Vector(1, 0, 1) }, ObjData.Empty, true);
        entity.InitEntity(new EntityData { size = size, forward = Vector.forward, blockLevel = blockLevel }, disappear);
        return entity;
    }

    [Fact]
    public void Setting_a_stored_value_raises_nothing()
    {
        var entity = Make(5, new Vector(1, 1, 3));
        // Gives SetAttr a table to compare with and write to.
        entity.currentAttrs = new CFG_Attr();
        events.Clear();
        entity.camp = 2;
        entity.status = 0;
        entity.pos = new Vector(1, 0, 1);
        entity.size = new Vector(1, 1, 3);
        entity.forward = Vector.forward;
        // An unknown attribute name is ignored and raises no event.
        entity.SetAttr("nothing", 3f);
        // The attribute is already 0 in the new table, so this is no change.
        entity.SetAttr((int)ATTR.Atk, 0f);
        Assert.Empty(events);

        entity.camp = 3;
        entity.status = 2;
        entity.SetAttr("ATK", 4f);
        Assert.Equal(["camp 3", "status 2", "attr 2 0->4"], events);
    }

    [Fact]
    public void The_pivot_follows_position_footprint_and_facing()
    {
        // A footprint longer than wide has its pivot along x; a wider one along z.
        var entity = Make(5, new Vector(1, 1, 3));
        // Facing +z, the entity's right is +x, which puts the pivot 1 to that side of (1, 0, 1).
        Assert.Equal(new Vector(2, 0, 1), entity.coord);
        events.Clear();
        entity.forward = new Vector(1, 0, 0);
        // Facing +x, the right side is the world's -z, so the pivot swings to (1, 0, 0) although
        // the position has not changed.
        Assert.Equal(new Vector(1, 0, 0), entity.coord);
        entity.pos = new Vector(4, 0, 4);
        Assert.Equal(["coord (1, 0, 0)", "coord (4, 0, 3)"], events);
        Assert.Equal(entity.coord, entity.point);
    }

    [Fact]
    public void Facings_are_kept_on_a_thousandth_grid()
    {
        var entity = Make(5, new Vector(1, 1, 1));
        entity.forward = new Vector(0.70710678f, 0, 0.70710678f);
        Assert.Equal(new Vector(0.707f, 0, 0.707f), entity.forward);
        entity.forward = new Vector(0.7071f, 0, 0.7071f);
        Assert.Equal(new Vector(0.707f, 0, 0.707f), entity.forward);
        // A stored negative component is not rounded again when the same value comes back.
        entity.forward = new Vector(-0.6f, 0, 0.8f);
        // Uses the value as stored. Assigning it twice would expose a drift, since rounding a
        // negative number again can shift it by a thousandth.
        var stored = entity.forward;
        entity.forward = stored;
        entity.forward = stored;
        Assert.Equal(stored, entity.forward);
    }

    [Fact]
    public void The_first_block_level_leaves_the_block_list_alone()
    {
        var entity = new Entity();
        entity.InitBase(stage, new BaseData { id = 7, camp = 2 }, ObjData.Empty, true);
        // Level 5 is the first one set, so it must not raise a block event.
        entity.InitEntity(new EntityData { size = new Vector(1, 1, 1), blockLevel = 5 }, -1);
        Assert.DoesNotContain("block 5", events);
        // Starts from 0 so that the later 3 is a real change.
        entity.blockLevel = 0;
        stage.AddBlock((IObj)entity);
        entity.blockLevel = 3;
        Assert.Contains("block 3", events);
        Assert.Contains(entity, stage.blocks);
    }

    [Theory]
    [InlineData(0, 10, true, true)]
    [InlineData(-1, 10, true, true)]
    [InlineData(7, 10, false, true)]
    [InlineData(7, 0, true, true)]
    public void Destroying_ends_an_object_now_or_after_the_frame(int disappear, int frame, bool nullNow, bool nullNext)
    {
        var entity = Make(5, new Vector(1, 1, 1), disappear);
        stage.frameIndex = frame;
        entity.Destroy();
        // With a disappear frame of 7, destroying at frame 10 leaves the object valid through that
        // frame and null from 11. With 0 or -1, or at frame 0, it is null at once.
        Assert.Equal(nullNow, entity.IsNull());
        stage.frameIndex = frame + 1;
        Assert.Equal(nullNext, entity.IsNull());
    }

    [Fact]
    public void A_disappear_frame_from_the_server_ends_the_object_by_itself()
    {
        var entity = Make(5, new Vector(1, 1, 1), 50);
        stage.frameIndex = 50;
        // Frame 50 is still part of the object's life. It ends at 51 without a call to Destroy.
        Assert.False(entity.IsNull());
        stage.frameIndex = 51;
        Assert.True(entity.IsNull());
        Assert.False(entity.IsSelectable(entity));
        Assert.True(new Entity().IsNull());   // never initialised
    }

    [Fact]
    public void A_generated_child_links_to_its_parent()
    {
        CVar.GEN_UNIT_ID = 1000;
        var parent = new Parent();
        parent.InitBase(stage, new BaseData { id = 12, camp = 2 }, ObjData.Empty, true);
        // The parent has to be on the stage before the child is made, because the child looks it
        // up by id: 1012 - 1000 = 12.
        stage.Join(parent);
        var child = Make(1012, new Vector(1, 1, 1));
        Assert.Same(child, parent.childObj);
        // Id 1000 leaves 0 after the offset, and 1013 below leaves 13, which is not on the stage.
        // Neither may replace the linked child.
        var notAChild = Make(1000, new Vector(1, 1, 1));
        Assert.Same(child, parent.childObj);
        var orphan = Make(1013, new Vector(1, 1, 1));
        Assert.Same(child, parent.childObj);
        Assert.NotNull(notAChild);
        Assert.NotNull(orphan);
    }

    [Fact]
    public void Without_a_generated_id_offset_an_object_is_not_its_own_child()
    {
        CVar.GEN_UNIT_ID = 0;
        var parent = new Parent();
        parent.InitBase(stage, new BaseData { id = 12, camp = 2 }, ObjData.Empty, true);
        stage.Join(parent);
        // Initialised again now that the object is on the stage: with an offset of 0 its own id
        // would lead back to itself.
        parent.InitBase(stage, new BaseData(parent), ObjData.Empty, false);
        Assert.Null(parent.childObj);
    }

    [Fact]
    public void Offers_order_and_gate_interactions()
    {
        var entity = Make(5, new Vector(1, 1, 1));
        // Without offers the order is the largest int, so such an object sorts last.
        Assert.Equal(int.MaxValue, entity.operOrder);
        Assert.False(entity.interactable);
        entity.InitOpers([new OperData { type = 20, level = 0 }, new OperData { type = 1, level = 2 }]);
        // The order is the lowest offer type, whatever the sequence in the list.
        Assert.Equal(1, entity.operOrder);
        Assert.True(entity.interactable);
        // The second argument is the level at hand, which must reach the offer's level of 2.
        Assert.True(entity.HasOper(1, 3));
        Assert.True(entity.HasOper(1, 2));
        Assert.False(entity.HasOper(1, 1));
        Assert.False(entity.HasOper(2, 9));
    }

    [Fact]
    public void Records_carry_identity_and_body_back_in_place()
    {
        var entity = Make(5, new Vector(1, 1, 3));
        Assert.Equal("[2|#5(9)<Entity>]", entity.ToString());
        // Copies the identity and changes the camp alone, so position and id come back unchanged.
        var identity = new BaseData(entity) { camp = 4 };
        var body = new EntityData(entity) { size = new Vector(2, 1, 2) };
        entity.InitBase(stage, identity, entity.Data, false);
        entity.InitEntity(body, -1);
        // The new footprint is square, so the pivot falls on the position instead of 1 beside it.
        Assert.Equal((4, new Vector(1, 0, 1)), (entity.camp, entity.coord));
    }

    /// <summary>
    /// The smallest object that can hold a child. Linking needs the parent to implement
    /// IParentEntity, through which childObj is set.
    /// </summary>
    private sealed class Parent : XObject, IParentEntity
    {
        public IObj? childObj { get; set; }
    }
}
