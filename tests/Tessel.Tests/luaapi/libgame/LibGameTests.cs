/*
 * Checks what libgame tells scripts about a battle by running short Lua chunks and comparing the
 * text they return. Game puts PRELUDE before each chunk, so g, V2 and V3 are ready as locals, and
 * Error does the same but hands back the message of a failure. Units are set up in C# first,
 * through LaunchWithUnits, Unit or Obstacle, and then read from Lua by id, where 0 stands for the
 * local player, or by a point. Many checks count results with select('#'), because the library
 * tells no result from a nil or an empty table.
 */
using System.Globalization;
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.LuaApi.LibGame;

/// <summary>The scripts' game library on a running battle: readers of units, settings, conversions and queries.</summary>
public sealed class LibGameTests : ControlTest
{
    protected override bool WithHub => true;

    private const string PRELUDE = "local g = require 'libgame' local V2, V3 = Native.OstraEngine.Vector2, Native.OstraEngine.Vector3 ";

    /// <summary>
    /// Runs the chunk under the invariant culture, so numbers turned into text, such as 2.01, have
    /// a dot on every machine. The finally block restores the old culture even when the chunk
    /// raises, which Error depends on.
    /// </summary>
    private string? Game(string chunk)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            return LuaText(PRELUDE + chunk);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Gives null when the chunk runs to its end, so a Contains check on the result fails if
    /// nothing was raised.
    /// </summary>
    private string? Error(string chunk)
    {
        try
        {
            Game(chunk);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void The_module_answers_to_both_names_and_strict_reads_raise()
    {
        // Both names must give the very same table, and IsFighting is already true with only the
        // hub present, before a stage is launched.
        Assert.Equal("true", Game("return tostring(g == require 'libgame.cs' and g.IsFighting())"));
        Assert.Contains("int expected, got LUA_TNONE", Error("g.DeleteObj()"));
    }

    [Fact]
    public void Without_a_running_stage_every_unit_is_missing()
    {
        // A missing unit counts as free and as having no bound view, while its position is no
        // result at all.
        Assert.Equal("true false 0", Game("return tostring(g.IsUnitFree(0)) .. ' ' .. tostring(g.ViewIsBind(0)) .. ' ' .. select('#', g.GetUnitPos(0))"));
    }

    [Fact]
    public void Units_are_read_by_id_player_and_point_with_dead_objects_included()
    {
        var (player, _) = LaunchWithUnits();
        // The large disappear value keeps the unit on the stage after Kill and the update that
        // follows, so id 5 can still be read.
        var dead = Unit<Role>(5, 3, new Vector(20, 0, 20), disappear: 1_000_000);
        ctrl.UpdateLogic();
        dead.Kill();
        ctrl.UpdateLogic();

        // With true as second argument the position comes back in logic space; without it, in
        // scene space.
        Assert.Equal("10 0 10", Game("local p = g.GetUnitPos(0, true) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        Assert.Equal("20 0 20", Game("local p = g.GetUnitPos(5, true) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        Assert.Equal("0", Game("return select('#', g.GetUnitPos(77, true))"));
        // A scene point loses its height; a plane point is (x, 0, y) as it stands.
        Assert.Equal("3 0 4", Game("local p = g.GetUnitPos(V3(3, 9, 4), true) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        Assert.Equal("3 0 4", Game("local p = g.GetUnitPos(V2(3, 4), true) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        // A plain table with x and y is no point, and a string is not read as an id. The sum is 0
        // only if both calls give nothing.
        Assert.Equal("0", Game("return select('#', g.GetUnitPos({ x = 3, y = 4 }, true)) + select('#', g.GetUnitPos('1', true))"));
        Assert.NotNull(player);
    }

    [Fact]
    public void Without_a_local_player_id_0_names_nothing()
    {
        ctrl.Launch();
        Unit<Role>(4, 3, new Vector(5, 0, 5));
        // Unit 4 gives two values, the position and the facing angle; id 0 gives none, since no
        // player was made.
        Assert.Equal("0 2", Game("return select('#', g.GetUnitPos(0)) .. ' ' .. select('#', g.GetUnitPos(4))"));
    }

    [Fact]
    public void Conversions_follow_the_hub_and_give_nothing_without_it()
    {
        hub!.SceneObject.Transform.Position = new Vector3(100, 0, 0);
        // The hub stands at x = 100, so 1 becomes 101, and the height gains 0.01 on the way to the
        // scene.
        Assert.Equal("101 2.01 3", Game("local p = g.Local2World(V3(1, 2, 3)) return p.x .. ' ' .. string.format('%.2f', p.y) .. ' ' .. p.z"));
        // The way back takes off the 100 and flattens the height: 7 becomes 0.
        Assert.Equal("1 0 3", Game("local p = g.World2Local(V3(101, 7, 3)) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        // Directions ignore where the hub stands, so the offset of 100 must not show up here; a
        // nil direction becomes the zero vector.
        Assert.Equal("0 0 1", Game("local p = g.FwdWorld2Local(V3(0, 0, 1)) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        Assert.Equal("0 0 0", Game("local p = g.FwdLocal2World(nil) return p.x .. ' ' .. p.y .. ' ' .. p.z"));

        ctrl.Launch();
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        // A scene point argument is turned into logic space before it names a place.
        Assert.Equal("10 0 10", Game("local p = g.GetUnitPos(V3(110, 5, 10), true) return p.x .. ' ' .. p.y .. ' ' .. p.z"));
        // The same player read without the flag: logic x 10 plus the hub's 100.
        Assert.Equal("110", Game("return g.GetUnitPos(0).x"));

        EngineObject.Destroy(hub.SceneObject);
        // The destroyed hub is gone only after a step, so the check has to wait for it.
        Step();
        Assert.Equal("0 false", Game("return select('#', g.Local2World(V3(1, 2, 3))) .. ' ' .. tostring(g.IsFighting())"));
    }

    /// <summary>
    /// The expected angles agree with atan2(x, z) in degrees: facing +z is 0, +x is 90, -x is -90
    /// and -z is 180.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "90")]
    [InlineData(-1, 0, "-90")]
    [InlineData(0, -1, "180")]
    [InlineData(0, 1, "0")]
    public void The_facing_angle_turns_from_z_towards_x(float x, float z, string angle)
    {
        var (player, _) = LaunchWithUnits();
        player.forward = new Vector(x, 0, z);
        Assert.Equal(angle, Game("local _, a = g.GetUnitCoord(0) return a"));
        Assert.Equal(angle, Game("local _, a = g.GetUnitPos(0, true) return a"));
        Assert.Equal($"{x:0} 0 {z:0}", Game("local _, _, d = g.GetUnitCoord(0, true) return string.format('%.0f %.0f %.0f', d.x, d.y, d.z)"));
    }

    [Fact]
    public void A_point_target_faces_nowhere()
    {
        ctrl.Launch();
        // A point has no forward direction, so the angle is 0 and the direction is the zero
        // vector, yet all three values are returned.
        Assert.Equal("0 0 0 0", Game("local _, a, d = g.GetUnitCoord(V2(1, 1)) return a .. ' ' .. d.x .. ' ' .. d.y .. ' ' .. d.z"));
    }

    [Fact]
    public void Area_queries_look_at_hostile_living_obstacles_or_at_every_entity()
    {
        ctrl.Launch();
        // The player's camp, 2, decides who is hostile, and the player stands far off so as not to
        // fall into the tested areas.
        Unit<Player>(1, 2, new Vector(50, 0, 50));
        var friend = Unit<Role>(2, 2, new Vector(0, 0, 0));
        var foe = Unit<Role>(3, 3, new Vector(10, 0, 5), disappear: 1_000_000);
        ctrl.UpdateLogic();

        // Units made by the fixture are no obstacles; only own-camp and non-obstacles are near the origin.
        Assert.Equal("true", Game("return tostring(g.IsEmptyArea(2, V2(0, 0), 2))"));
        // The foe stands at this very point, but it is no obstacle, so the area still counts as
        // empty. A shape may be given by name as well as by number.
        Assert.Equal("true", Game("return tostring(g.IsEmptyArea('Circle', V2(10, 5), 2))"));
        // These shape and function pairs give no result, which differs from false or an empty
        // list.
        Assert.Equal("0 0", Game("return select('#', g.IsEmptyArea(3, V2(0, 0), 2, 2)) .. ' ' .. select('#', g.FindUnitsInside('Sector', V2(0, 0), 2, 2))"));

        Assert.Equal("3", Game("return table.concat(g.FindUnitsInside(4, V2(10, 5), 4, 2), ',')"));
        // An empty table is returned when nobody is found, so concat gives empty text instead of
        // raising on nil.
        Assert.Equal("", Game("return table.concat(g.FindUnitsInside(4, V2(30, 30), 4, 2), ',')"));
        // A negative radius counts as 0, and a circle of radius 0 still finds a volume that holds its centre.
        Assert.Equal("2", Game("return table.concat(g.FindUnitsInside(2, V2(0, 0), -5), ',')"));

        foe.Kill();
        // FindUnitsInside also lists the dead, and above it listed unit 2 of the player's own
        // camp: it filters neither by life nor by side.
        Assert.Equal("3", Game("return table.concat(g.FindUnitsInside(2, V2(10, 5), 1), ',')"));
        Assert.NotNull(friend);
    }

    [Fact]
    public void A_hostile_living_obstacle_occupies_an_area()
    {
        ctrl.Launch();
        Unit<Player>(1, 2, new Vector(50, 0, 50));
        var own = Obstacle(2, 2, new Vector(0, 0, 0));
        // At 1.5 from the origin the foe lies inside the radius of 2, next to the friendly
        // obstacle in the centre.
        var foe = Obstacle(3, 3, new Vector(1.5f, 0, 0));
        ctrl.UpdateLogic();
        Assert.Equal("false", Game("return tostring(g.IsEmptyArea(2, V2(0, 0), 2))"));
        foe.Kill();
        Assert.Equal("true", Game("return tostring(g.IsEmptyArea(2, V2(0, 0), 2))"));
        // Rules out a false pass: the friendly unit still is an obstacle, so the area was empty
        // because of its camp and not for lack of the flag.
        Assert.True(own.obstacle);
    }

    /// <summary>
    /// A unit from Unit is no obstacle, so it is initialised a second time with entity data that
    /// has the flag set.
    /// </summary>
    private Role Obstacle(int id, int camp, Vector pos)
    {
        var unit = Unit<Role>(id, camp, pos, disappear: 1_000_000);
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward, obstacle = true }, 1_000_000);
        return unit;
    }

    [Fact]
    public void A_scene_point_is_reachable_when_the_navigation_mesh_lies_within_the_distance()
    {
        var sources = new List<NavMeshBuildSource>
        {
            new() { Shape = NavMeshBuildSourceShape.Mesh, Transform = Matrix4x4.Identity, SourceObject = TriangleSource.Rectangle(0f, 0f, 20f, 20f) },
        };
        var data = new NavMeshData();
        NavMeshBuilder.UpdateNavMeshData(data, NavMeshBuildSettings.Default with { VoxelSize = 0.1f, TileSize = 100 }, sources,
            new Bounds(new Vector3(10f, 0f, 10f), new Vector3(20f, 20f, 20f)));
        var instance = NavMesh.AddNavMeshData(data);
        try
        {
            // The mesh ends near x = 20, so the point at x = 30 is about 10 away: out of reach for
            // distance 1, within reach for 12. The last argument acts as a mask, and 0 rejects
            // even a point on the mesh.
            Assert.Equal("true false true false", Game(
                "return tostring(g.IsReachable(V3(10, 0.5, 10), 1, -1)) .. ' ' .. tostring(g.IsReachable(V3(30, 0, 10), 1, -1)) .. ' ' ..\n" +
                "    tostring(g.IsReachable(V3(30, 0, 10), 12, -1)) .. ' ' .. tostring(g.IsReachable(V3(10, 0, 10), 1, 0))"));
        }
        finally
        {
            // The navigation data is shared by the whole process, so it is taken out even if the
            // assertion fails.
            NavMesh.RemoveNavMeshData(instance);
        }
    }

    [Fact]
    public void Unit_state_queries()
    {
        var (player, enemy) = LaunchWithUnits();
        // The value is held to the limit: 150 of 100 reads back as 100.
        player.Health.Set(150, 100);
        Assert.Equal("100 100", Game("local v, l = g.GetUnitHealth(0) return v .. ' ' .. l"));
        Assert.Equal("true true false", Game("return tostring(g.IsUnitFree(nil)) .. ' ' .. tostring(g.IsUnitFree(2)) .. ' ' .. tostring(g.ViewIsBind(nil))"));
        Assert.Equal("false", Game("return tostring(g.IsUnitActing(0))"));
        // A point cannot act, so there is no answer, where a unit gives false.
        Assert.Equal("0", Game("return select('#', g.IsUnitActing(V2(1, 1)))"));
        Assert.Equal("1 2", Game("return table.concat(g.GetSortedUnits(), ' ')"));
        Assert.Equal(player.GetMovingSpeed().ToString("F2", CultureInfo.InvariantCulture), Game("return string.format('%.2f', g.GetMovingSpeed(0))"));
        // A missing unit's speed is a float zero, which Lua prints as 0.0.
        Assert.Equal("0.0", Game("return g.GetMovingSpeed(nil)"));
        // Scripts get the state as the name of its enum member, not as a number.
        Assert.Equal(((FSM_STATE)player.fsm.GetCurrentState().id).ToString(), Game("return g.GetUnitFSMState(0)"));

        // The three dots are a placeholder that each call below replaces with its target; they are
        // not Lua's varargs.
        const string TIMINGS = "local t = g.GetHumanWeaponCooldown(...) return string.format('%d %d %.2f %.2f', t.major, t.minor, t.majorCD, t.minorCycle)";
        // A target without weapons still gives a full table, with ids of -1 and times of 0, so
        // scripts can read the fields unchecked.
        Assert.Equal("-1 -1 0.00 0.00", Game(TIMINGS.Replace("...", "V2(1, 1)", StringComparison.Ordinal)));
        Assert.Equal("-1 -1 0.00 0.00", Game(TIMINGS.Replace("...", "nil", StringComparison.Ordinal)));
        // Frames are turned into seconds at 30 a second: 45 frames ahead reads as 1.50.
        enemy.Major!.readyFrame = stage.frameIndex + 45;
        Assert.StartsWith($"{enemy.Major.id} {enemy.Minor!.id} 1.50 ", Game(TIMINGS.Replace("...", "2", StringComparison.Ordinal)), StringComparison.Ordinal);

        enemy.actionIds.Clear();
        enemy.actionIds.AddRange([7, 8]);
        // The index counts from 0, so 1 picks skill 8. Index 2 is past the end of the list and
        // gives no result.
        enemy.actionIndex = 1;
        Assert.Equal("8", Game("return g.GetDefSkill(2)"));
        enemy.actionIndex = 2;
        Assert.Equal("0", Game("return select('#', g.GetDefSkill(2))"));
    }

    [Fact]
    public void The_focus_and_settings_reach_the_player()
    {
        var (player, _) = LaunchWithUnits();
        Assert.Equal("0", Game("return select('#', g.GetFocusUnit()) + select('#', g.GetAutoTarget())"));
        // The amount is cut to a whole number, 3.7 to 3, and the health preference changes the
        // filter to Thinnest.
        Game("g.UpdateSettings({ ['battle.focus.preferredHp'] = true, ['battle.focus.showNearby'] = 3.7 })");
        Assert.Equal(TARFilter.Thinnest, player.autoTargetFilter);
        Assert.Equal(3, player.autoTargetAmount);
        Assert.False(StageCtrl.Settings!.focus_lockOnHit);
        // Keys left out fall back to their defaults instead of keeping the last values, so an
        // empty table resets both settings.
        Game("g.UpdateSettings({})");
        Assert.Equal(TARFilter.Nearest, player.autoTargetFilter);
        Assert.Equal(0, player.autoTargetAmount);
    }

    [Fact]
    public void Views_are_found_from_their_objects_and_from_any_child_of_the_model()
    {
        var (_, enemy) = LaunchWithUnits();
        var model = new SceneObject("enemy");
        var view = model.AddComponent<HumanView>();
        view.Subscribe(enemy);
        // This child has no view of its own; the lookup must climb to its parent to find one.
        var child = new SceneObject("hand");
        child.Transform.SetParent(model.Transform);
        LuaExt.PushLightUserData(Lua, child);
        LuaExt.SetGlobal(Lua, "hand");

        Assert.Equal("2 true", Game("local id, v = g.GetObjOfView(hand) return id .. ' ' .. tostring(v == g.GetViewOfObj(2))"));
        // Unit 1 exists without a view and gives a nil, while the unknown id 99 below gives no
        // value.
        Assert.Equal("nil", Game("return tostring(g.GetViewOfObj(1))"));
        Assert.Equal("0", Game("return select('#', g.GetObjOfView(nil)) + select('#', g.GetViewOfObj(99))"));
    }
}
