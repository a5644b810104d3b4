/*
 * Checks how a body breaks apart on death, from the cache name of a part combination to the joints
 * and loose pieces. Both death tests bind a model to an EntityView, record the death display with
 * a part mask, kill the unit and then call OnObjDead themselves. They differ in the killer passed
 * to SetDeadDisplay: null in one, a unit of another camp in the other.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class BodyBrokenTests : ClientTest
{
    private readonly ViewKit kit = new();

    /// <summary>
    /// The mask -1 has all bits set, meaning the complete body, and keeps the plain name. Other
    /// masks are appended as signed numbers, so -6 gives Soldier-6 and is not taken for the
    /// complete body.
    /// </summary>
    [Theory]
    [InlineData(-1, "Soldier")]
    [InlineData(5, "Soldier5")]
    [InlineData(-6, "Soldier-6")]
    public void A_combination_is_cached_under_the_model_name_and_its_mask(int mask, string name) =>
        Assert.Equal(name, BodyBroken.CombinedName("Soldier", mask));

    [Fact]
    public void Chosen_parts_collapse_and_fly_only_when_there_is_a_killer()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var unit = kit.Role(1);
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        var (body, joints, pieces) = Body(driver.SceneObject);
        view.SetAction(driver, null);
        Step();
        // Must come before OnObjDead, which shows the death from this record. Bit i of the mask
        // chooses part i, so 0b101 takes parts 0 and 2.
        view.SetDeadDisplay(null, 1, 0b101);

        unit.Kill();
        view.OnObjDead();
        Step(2);

        // The chosen joints shrink to zero scale, which folds their part of the skin away, while
        // joint 1 keeps its size.
        Assert.Equal([Vector3.Zero, Vector3.One, Vector3.Zero], joints.Select(j => j.LocalScale));
        // Body creates the pieces active, so finding them inactive shows that they were hidden and
        // not just left alone.
        Assert.All(pieces, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_killer_sends_the_chosen_pieces_flying_with_the_body()
    {
        var unit = kit.Role(1);
        var view = ViewKit.NewView<EntityView>();
        view.Subscribe(unit);
        var driver = ViewKit.NewModel<ObjAnim>(view, out _);
        var (body, _, pieces) = Body(driver.SceneObject);
        view.root = driver.SceneObject;
        view.SetAction(driver, null);
        Step();
        view.SetDeadDisplay(kit.Role(2, camp: 2), 1, 0b101);

        unit.Kill();
        view.OnObjDead();
        var skins = new List<Component>();
        view.GetSkins(skins);

        Assert.Equal([true, false, true], pieces.Select(p => p.SceneObject.ActiveSelf));
        // The piece starts kinematic, and physics can move it once that is released.
        Assert.False(pieces[0].SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(3, skins.Count);
    }

    /// <summary>A body of three breakable parts, each with its joint bone and its loose piece.</summary>
    private static (BodyBroken, List<Transform>, List<MeshFilter>) Body(SceneObject model)
    {
        var joints = new List<Transform>();
        var pieces = new List<MeshFilter>();
        for (var i = 0; i < 3; i++)
        {
            var joint = new SceneObject($"Joint{i}").Transform;
            joint.SetParent(model.Transform, false);
            joints.Add(joint);
            var piece = new SceneObject($"Piece{i}");
            piece.Transform.SetParent(model.Transform, false);
            piece.AddComponent<MeshRenderer>();
            piece.AddComponent<Rigidbody>().IsKinematic = true;
            pieces.Add(piece.AddComponent<MeshFilter>());
        }
        model.AddComponent<SkinnedMeshRenderer>();
        var body = model.AddComponent<BodyBroken>();
        // Joints and pieces are listed in the same order, and the index in these lists is the bit
        // number in the mask.
        body.m_BrokenJoints = joints.Select(j => (SceneObject?)j.SceneObject).ToList();
        body.m_Skins = [.. pieces];
        return (body, joints, pieces);
    }
}
