/*
 * Checks that a compound building hands its sub-models over to the views of its parts. A small Lua
 * controller supplies the part ids, the kit puts some of those buildings on the stage, and
 * InitBuildingGroupView matches ids to sub-models by position. One group covers a part without a
 * view, a part that is missing and a part that is complete; a second group has no configuration.
 */
using OstraEngine;
using OstraEngine.Lua;
using World;
using World.View;

namespace Tessel.Tests.World.View;

/// <summary>A compound building hands each part's sub-model to that part's own view.</summary>
public class BuildingGroupTests : ClientTest
{
    // Group 10 lists three parts; group 20 has no configuration at all.
    private const string CONFIG = """
        ctrl = { get_obj = function(id, _) if id == 10 then return { sbObjIds = { 11, 12, 13 } } end return nil end }
        """;

    private readonly ViewKit kit = new();

    /// <summary>
    /// The order of the array matters: Gate, Wall and Tower line up with ids 11, 12 and 13 in the
    /// configuration.
    /// </summary>
    private static BuildingGroupView NewGroup(EntityView groupView, out SceneObject[] parts)
    {
        var model = new SceneObject("Group");
        model.Transform.SetParent(groupView.Transform, false);
        parts = [new SceneObject("Gate"), new SceneObject("Wall"), new SceneObject("Tower")];
        foreach (var part in parts)
            part.Transform.SetParent(model.Transform, false);
        groupView.root = model;
        var group = model.AddComponent<BuildingGroupView>();
        group.m_SubBuildings = [.. parts];
        return group;
    }

    [Fact]
    public void Parts_go_to_their_own_views_by_position_and_missing_parts_or_configurations_are_skipped()
    {
        using var env = new LuaEnv();
        Assert.Equal(LuaThreadStatus.LUA_OK, LuaExt.L_DoString(env.L, CONFIG));
        LuaExt.GetGlobal(env.L, "ctrl");
        // L_Ref pops the table and keeps it in the Lua registry, and the controller is then
        // reached through that reference.
        DataUtil.SetController(env.L, LuaExt.L_Ref(env.L, LuaNative.LUA_REGISTRYINDEX));
        try
        {
            var groupView = ViewKit.NewView<EntityView>("GroupView");
            groupView.Subscribe(kit.Building(10, new Vector(4, 1, 4)));
            // Part 11 is on the stage without a view; part 12 is gone; part 13 has its view.
            kit.Building(11, new Vector(1, 1, 1));
            // This view has no model of its own yet, so whatever it shows afterwards must come
            // from the Tower.
            var towerView = ViewKit.NewView<EntityView>("TowerView");
            towerView.Subscribe(kit.Building(13, new Vector(1, 1, 1)));
            var group = NewGroup(groupView, out var parts);
            parts[2].AddComponent<MeshFilter>();
            var towerSkin = parts[2].AddComponent<MeshRenderer>();
            // The Tower gets a renderer and an animation driver, which the receiving view needs in
            // order to pick up a skin and count as loaded.
            parts[2].AddComponent<ObjAnim>();

            group.InitBuildingGroupView(groupView);

            Assert.Same(towerView.Transform, parts[2].Transform.Parent);
            Assert.Equal("Model", parts[2].Name);
            Assert.Same(parts[2], towerView.root);
            Assert.Same(towerSkin, towerView.skin);
            Assert.True(towerView.IsLoaded());
            Assert.Equal([towerView], group.GetBuildingGroupRenderViews());
            // Neither part found a view to move to, so both stay under the group's model.
            Assert.Same(group.Transform, parts[0].Transform.Parent);
            Assert.Same(group.Transform, parts[1].Transform.Parent);

            var lonely = ViewKit.NewView<EntityView>("LonelyView");
            lonely.Subscribe(kit.Building(20, new Vector(4, 1, 4)));
            var unlisted = NewGroup(lonely, out var kept);
            unlisted.InitBuildingGroupView(lonely);

            Assert.Empty(unlisted.GetBuildingGroupRenderViews());
            Assert.All(kept, p => Assert.Same(unlisted.Transform, p.Transform.Parent));
            // Both lookups, including the one that returned nil, must leave the Lua stack as they
            // found it.
            Assert.Equal(0, LuaExt.GetTop(env.L));
        }
        finally
        {
            // The controller is static and would outlast this test with a reference into a closed
            // Lua state. The finally block runs before env is disposed.
            DataUtil.SetController(IntPtr.Zero, -1);
        }
    }
}
