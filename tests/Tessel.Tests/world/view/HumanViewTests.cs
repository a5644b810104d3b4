/*
 * Checks when HumanView.EquipTool puts a tool in hand and when it only takes the pose. An idle
 * human gets the tool at once, while one with a skill in Content.m_Casting takes the pose now and
 * has the rest noted in the StageView's temporary data. BoundHuman supplies the unit with its view
 * subscribed, and each test then reads the view and that data.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class HumanViewTests : ClientTest
{
    private readonly ViewKit kit = new();
    private readonly StageView stage;

    // Made once the engine has booted, which the base constructor does.
    public HumanViewTests() => stage = new SceneObject("stage").AddComponent<StageView>();

    private static CFG_Weapon Tool(int dat, int pose)
    {
        var tool = new CFG_Weapon(dat) { dat = dat };
        tool.attrs[ATTR.pose] = pose;
        return tool;
    }

    private (Human, HumanView) BoundHuman()
    {
        var human = kit.battle.Unit<Human>(1, 1, Vector.zero);
        var view = ViewKit.NewView<HumanView>();
        view.Subscribe(human);
        return (human, view);
    }

    [Fact]
    public void An_idle_human_takes_a_tool_at_once_and_a_second_equip_only_poses()
    {
        var (_, view) = BoundHuman();

        view.EquipTool(Tool(40, 2), false);
        // The pose is cleared so that the second equip of the same tool has something to restore:
        // toolDat stays 40 and the pose returns to 2.
        view.pose = 0;
        view.EquipTool(Tool(40, 2), false);

        Assert.Equal(40, view.toolDat);
        Assert.Equal(2, view.pose);
        Assert.False(stage.GetTmpData(view.obj!, false).major);
    }

    [Fact]
    public void An_acting_human_poses_at_once_and_takes_its_tool_when_the_action_ends()
    {
        var (human, view) = BoundHuman();
        // Must be set before EquipTool, since the running action is what holds the tool back.
        human.Content.m_Casting = ViewKit.Skill(9);

        view.EquipTool(Tool(40, 2), false);
        var deferred = stage.GetTmpData(human, false);

        Assert.Equal(2, view.pose);
        Assert.Equal(0, view.toolDat);
        Assert.True(deferred.rewind);
        Assert.True(deferred.major);
    }

    [Fact]
    public void A_swap_poses_again_even_for_the_same_pose()
    {
        var (human, view) = BoundHuman();
        human.Major = Tool(40, 2);
        // Equipped while still idle, so the pose is already 2 before the swap. Only the rewind
        // flag can then show that the swap posed again.
        view.EquipTool(human.Major, false);
        human.Content.m_Casting = ViewKit.Skill(9);

        view.OnSwapWeapon(null);

        Assert.Equal(2, view.pose);
        Assert.True(stage.GetTmpData(human, false).rewind);
    }
}
