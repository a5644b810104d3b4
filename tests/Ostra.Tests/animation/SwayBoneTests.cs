/*
 * Checks that a chain of bones under SwayBone trails a moved root, keeps its bone lengths and
 * comes back to its rest pose, and that a disabled one just follows its parent. Tail builds three
 * transforms hanging one unit apart, and the tests move the root and step time.
 */
namespace OstraEngine.Tests;

public sealed class SwayBoneTests : EngineTest
{
    private static (Transform Root, Transform Tip, SwayBone Sway) Tail()
    {
        var root = new SceneObject("Tail").Transform;
        var middle = new SceneObject("Middle").Transform;
        middle.SetParent(root, false);
        middle.LocalPosition = new Vector3(0f, -1f, 0f);
        var tip = new SceneObject("Tip").Transform;
        tip.SetParent(middle, false);
        tip.LocalPosition = new Vector3(0f, -1f, 0f);
        var sway = root.SceneObject.AddComponent<SwayBone>();
        // Without gravity the chain has its built pose as its rest, tip at (0, -2, 0), which the
        // expected end positions rely on.
        sway.Gravity = Vector3.Zero;
        return (root, tip, sway);
    }

    [Fact]
    public void A_chain_lags_behind_a_move_keeps_its_length_and_settles_back()
    {
        var (root, tip, _) = Tail();
        // Lets the chain start from rest before the root jumps.
        Step(2);

        root.Position = new Vector3(1f, 0f, 0f);
        Step();
        var lagging = tip.Position;
        var middle = tip.Parent!;
        // Measured while the chain still lags, when stretching would show.
        var lengths = (Vector3.Distance(root.Position, middle.Position), Vector3.Distance(middle.Position, tip.Position));
        Step(120);

        Assert.True(lagging.X < 0.95f, $"the tip followed at once: {lagging}");
        Assert.Equal(1f, lengths.Item1, 3);
        Assert.Equal(1f, lengths.Item2, 3);
        Assert.True(Vector3.Distance(tip.Position, new Vector3(1f, -2f, 0f)) < 0.05f, $"not settled: {tip.Position}");
    }

    [Fact]
    public void A_disabled_sway_leaves_the_pose_alone()
    {
        var (root, tip, sway) = Tail();
        sway.Enabled = false;
        Step();

        root.Position = new Vector3(1f, 0f, 0f);
        Step();

        Assert.Equal(new Vector3(1f, -2f, 0f), tip.Position);
    }
}
