/*
 * Calls the functions of libgame from Lua and checks their effect on the C# side: units, battle
 * clock, network messages, camera, weather and views. Tests that need units call LaunchWithUnits
 * first, which starts a stage and gives a player, addressed as 0 in the scripts, and an enemy,
 * addressed as 2. Game then runs a chunk behind PRELUDE and returns its result as text. Objects
 * that cannot be compared as text are left in Lua globals and fetched with Global.
 */
using System.Globalization;
using clientlib.net;
using OstraEngine;
using Tessel.Tests.World.Control;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.LuaApi.LibGame;

/// <summary>The scripts' orders to units and the state they write over them, on a running battle.</summary>
public sealed class LibGameCommandTests : ControlTest
{
    /// <summary>
    /// The weapon and camera tests reach into hub, which would otherwise be missing.
    /// </summary>
    protected override bool WithHub => true;

    /// <summary>
    /// Ends in a space because the chunk is appended directly. These are locals, so each chunk
    /// needs them anew.
    /// </summary>
    private const string PRELUDE = "local g = require 'libgame' local V2, V3 = Native.OstraEngine.Vector2, Native.OstraEngine.Vector3 ";

    // A direction skill of 6 m reach and a charged one, beside the fixture's actions.
    protected override string Scripts() => SCRIPTS.Replace("actions = {", """
        actions = {
            [2004] = { id = 2004, name = "dash", tarSet = 4, tarType = 3, cast = 5, post = 5, maxRange = 6, SubIDs = { 3002 },
                Target = { rangeType = 1, tarSet = 4, tarLimit = 1, tarFilter = 1, Params = { 6000 } } },
            [2005] = { id = 2005, name = "charge", oper = 3, tarSet = 4, tarType = 2, cast = 5, post = 5, maxRange = 6, SubIDs = { 3002 },
                Target = { rangeType = 1, tarSet = 4, tarLimit = 1, tarFilter = 1, Params = { 6000 } } },
        """, StringComparison.Ordinal);

    /// <summary>
    /// Runs under the invariant culture, so numbers turned into text do not depend on the machine's
    /// settings. The finally block restores the old culture even when the chunk raises an error.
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

    [Fact]
    public void The_module_holds_all_83_functions()
    {
        // pairs counts every key of the module table, so adding or removing a function means
        // changing this number.
        Assert.Equal("83 function function", Game("local n = 0 for _ in pairs(g) do n = n + 1 end return n .. ' ' .. type(g.IsWeaponSwith) .. ' ' .. type(g.SetDayNightFixTime)"));
    }

    [Fact]
    public void Moves_turns_and_sneaks_reach_the_unit()
    {
        var (player, enemy) = LaunchWithUnits();
        // A stick push is rated by its length in steps of 0.1; a table of another class is no vector.
        Game("g.UnitMove(0, V2(0, 0.46), V2(0, 0.46)) g.UnitMove(0, Native.OstraEngine.Color(1, 0, 0, 1), V2(0, 1))");
        // The length 0.46 becomes 0.5, and the second call, with a Color in place of a vector,
        // leaves it there.
        Assert.Equal(0.5f, player.movingRate, 4);

        Game("g.UnitTurn(2, V2(1, 0))");
        Assert.Equal(new Vector(1, 0, 0), enemy.turnForward);

        Game("g.UnitSneak(0, true)");
        Assert.Equal(0.5f, player.shiftingRate);
        // Without a Move attribute the rate stays finite.
        enemy.currentAttrs![ATTR.Move] = 0;
        Game("g.UnitSneak(2, true)");
        Assert.Equal(1f, enemy.shiftingRate);
        Game("g.UnitSneak(0, false)");
        Assert.Equal(1f, player.shiftingRate);
    }

    [Fact]
    public void Weapon_switches_wait_for_an_idle_unit_and_no_stage_allows_them()
    {
        // No stage has been launched yet, so both functions answer true without a unit to ask.
        Assert.Equal("true true", Game("return tostring(g.IsWeaponSwith(0)) .. ' ' .. tostring(g.SwitchUnitMajor(0, 2))"));
        var (_, enemy) = LaunchWithUnits();
        // An idle unit accepts the switch; the unknown unit 77 gives no value rather than false.
        Assert.Equal("true 0", Game("return tostring(g.SwitchUnitMajor(2, 2)) .. ' ' .. select('#', g.SwitchUnitMajor(77, 2))"));
        Assert.Equal(0, hub!.GetTmpData(enemy, true).switchMajorWeapon);
        // A ready frame 10 frames ahead makes the unit busy, so switching is refused.
        enemy.Major.readyFrame = stage.frameIndex + 10;
        Assert.Equal("false", Game("return tostring(g.IsWeaponSwith(2))"));
    }

    [Fact]
    public void A_player_boards_only_a_vehicle_and_only_when_riding_none()
    {
        var (player, enemy) = LaunchWithUnits();
        var car = Unit<Vehicle>(9, 2, new Vector(11, 0, 10));
        ctrl.UpdateLogic();
        // Unit 2 is a role and not a vehicle, so nothing is boarded.
        Game("g.RideVehicle(2, 1)");
        Assert.Null(player.vehicle);
        Game("g.RideVehicle(9, 1)");
        Assert.Same(car, player.vehicle);
        // With 0 as the second argument the same call makes the player get off.
        Game("g.RideVehicle(9, 0)");
        Assert.Null(player.vehicle);
        Assert.NotNull(enemy);
    }

    [Fact]
    public void Health_is_set_by_its_cache_and_a_limit_below_1_is_ignored()
    {
        var (_, enemy) = LaunchWithUnits();
        // The limit 0 is below 1 and is ignored, so it stays at 100 while the value and the cache
        // both become 50.
        Game("g.SetUnitHealth(2, 50, 0)");
        Assert.Equal(100, enemy.Health.GetLimit());
        Assert.Equal(50, enemy.Health.GetValue());
        Assert.Equal(50, enemy.Health.cache);

        // The same cache changes nothing; a new one is applied as the difference to the old.
        Game("g.SyncUnitInfo(2, { hp = 50 })");
        Assert.Equal(50, enemy.Health.GetValue());
        // A field missing from the table is left as it is.
        Assert.Equal(-1, enemy.disappear);
        Game("g.SyncUnitInfo(2, { hp = 80, hpLimit = 200, camp = 5 })");
        // The difference 80 - 50 = 30 is added to the current 50, which gives 80.
        Assert.Equal((80, 200, 5), (enemy.Health.GetValue(), enemy.Health.GetLimit(), enemy.camp));
    }

    [Fact]
    public void A_unit_is_placed_and_faced_in_logic_space()
    {
        var (player, enemy) = LaunchWithUnits();
        // A number as facing is an angle in degrees: 90 makes the forward (1, 0, 0). Further down
        // a vector is given instead, or nothing.
        Game("g.SetUnitCoord(0, V3(1, 0, 2), 90)");
        Assert.Equal(new Vector(1, 0, 2), player.pos);
        Assert.Equal(1f, player.forward.x, 5);
        Assert.Equal(0f, player.forward.z, 5);

        // Without a facing the forward stays as it is.
        Game("g.SetUnitCoord(0, V3(4, 0, 4))");
        Assert.Equal(1f, player.forward.x, 5);

        // A standing remote role does not glide back to where it stood.
        Game("g.SetUnitCoord(2, V3(20, 0, 20), V3(0, 0, -1))");
        Assert.Equal(new Vector(20, 0, 20), enemy.pos);
        // The destination has to move along with the position, or the remote role would walk back
        // to its old one.
        Assert.Equal(new Vector(20, 0, 20), enemy.destination);
        Assert.Equal(-1f, enemy.forward.z, 2);

        // A killed unit is no longer placed: it stays at (20, 0, 20).
        enemy.Kill();
        Game("g.SetUnitCoord(2, V3(30, 0, 30))");
        Assert.Equal(new Vector(20, 0, 20), enemy.pos);
    }

    [Fact]
    public void A_sight_blocking_wall_is_placed_before_the_fog_grid_exists()
    {
        LaunchWithUnits();
        var wall = Unit<Role>(3, 3, new Vector(5, 0, 5));
        wall.InitEntity(new EntityData { size = new Vector(2, 2, 1), forward = Vector.forward, blockLevel = CVar.FULL_BLOCK }, -1);
        // This is the precondition of the case: placing a wall that blocks sight must work while
        // there is no grid to update.
        Assert.Null(StageView.fowData);

        Game("g.SetUnitCoord(3, V3(6, 0, 6))");
        Assert.Equal(new Vector(6, 0, 6), wall.pos);
    }

    [Fact]
    public void A_point_target_follows_the_skill_reach_and_only_the_player_raises_the_event()
    {
        var (player, enemy) = LaunchWithUnits();
        var raised = 0;
        stage.onTargetUpdate += (_, _) => raised++;

        // With neither a current target nor a skill about to be cast, the point is ignored.
        Game("g.SetUnitTarget(0, V3(30, 0, 10))");
        Assert.Null(player.Content.currTarget);

        var point = new LocateObj(new Vector(11, 0, 10), stage);
        player.Content.currTarget = point;
        player.Content.m_WillCast = ConfigEntry<IAction>.Load(2004);
        // The caster stands at (10, 0, 10) and the skill reaches 6 m, so a point 20 m ahead is cut
        // to z = 10 + 6 = 16. The existing target object is moved, not replaced.
        Game("g.SetUnitTarget(0, V3(10, 0, 30))");
        Assert.Same(point, player.Content.currTarget);
        Assert.Equal(new Vector(10, 0, 16), point.pos);
        Assert.Equal(1, raised);
        // The same point again raises nothing.
        Game("g.SetUnitTarget(0, V3(10, 0, 30))");
        Assert.Equal(1, raised);
        // A point on the caster aims along its forward.
        player.forward = new Vector(1, 0, 0);
        // The direction from caster to point has no length here, so the forward (1, 0, 0) is used
        // at full reach: x = 10 + 6 = 16.
        Game("g.SetUnitTarget(0, V3(10, 0, 10))");
        Assert.Equal(new Vector(16, 0, 10), point.pos);

        // With the charged skill, aiming also turns the caster towards the point, here along -z.
        player.Content.m_WillCast = ConfigEntry<IAction>.Load(2005);
        Game("g.SetUnitTarget(0, V3(10, 0, 4))");
        Assert.Equal(-1f, player.turnForward.z, 2);

        enemy.Content.currTarget = player;
        // Neither call takes away the target that the enemy already has.
        Game("g.SetUnitTarget(2, 1) g.SetUnitTarget(2, 0)");
        Assert.Same(player, enemy.Content.currTarget);
        // The player's three real changes raised the event: the points at (10, 0, 16), (16, 0, 10)
        // and the charged one. The enemy's calls added none.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void Bulk_data_replaces_actions_gear_and_offers()
    {
        var (_, enemy) = LaunchWithUnits();
        enemy.actionIds.AddRange([5, 6]);
        // An empty list clears the old ids, so Skills replaces and does not append.
        Game("g.UpdateUnitData(2, { Skills = {} })");
        Assert.Empty(enemy.actionIds);
        // Ammo comes without a limit and ends at 0 of 0 despite the value 5. The lower-case key
        // move sets ATTR.Move, and the unknown attribute is passed over without an error.
        Game("g.UpdateUnitData(2, { Skills = { 1001, 2002 }, Ammo = { value = 5 }, Attr = { move = 7, nonsense = 3 }," +
             " Init = { layer = 4, disappear = -1, Opers = { { type = 3, level = 2 } } } })");
        Assert.Equal([1001, 2002], enemy.actionIds);
        Assert.Equal((0, 0), (enemy.Major.Ammo.GetValue(), enemy.Major.Ammo.GetLimit()));
        Assert.Equal(7f, enemy.GetAttr(ATTR.Move));
        Assert.Equal(4, enemy.layer);
        Assert.Equal(new OperData(3, 2), Assert.Single(enemy.opers));
        // Data that is no table and a unit that does not exist are both ignored, so the two
        // actions set above remain.
        Game("g.UpdateUnitData(2, 'x') g.UpdateUnitData(77, { Skills = {} })");
        Assert.Equal(2, enemy.actionIds.Count);
    }

    [Fact]
    public void The_battle_clock_is_read_set_and_written_into_new_messages()
    {
        // Five billion does not fit in 32 bits, so this shows that the clock reaches Lua whole.
        // The check uses >= because time may run on before the read.
        StageSync.timestamp = 5_000_000_000;
        Assert.Equal("true", Game("return tostring(g.SyncTimestamp() >= 5000000000)"));
        // With an argument the clock is set and the new time returned; the range allows for time
        // passing since.
        Assert.Equal("true", Game("local t = g.SyncTimestamp(0) return tostring(t >= 0 and t < 1000)"));
        StageSync.timestamp = 300;

        Game("msg = g.NewNetMsg(7) big = g.NewNetMsg(7, 1500)");
        var msg = Global<NetMsg>("msg");
        var body = Written(msg);
        // The type comes first, in one byte. For the clock after it, 300 = 2 * 128 + 44: 44 with
        // the continuation bit 0x80 is 0xAC, and then comes 2.
        Assert.Equal(7, body[0]);
        // The clock as a U64: the high half 0, then the low half's 300 in two groups of seven bits.
        Assert.Equal(new byte[] { 0, 0xAC, 0x02 }, body[1..4]);
        // The requested 1500 bytes lead to a buffer of at least 2048, the next power of two.
        Assert.True(Global<NetMsg>("big").capacity >= 2048);
        NetMsg.Release(msg);
        NetMsg.Release(Global<NetMsg>("big"));

        // Type 0 is refused, and the Lua error surfaces in C# as an exception with the module's
        // own message.
        var error = Record.Exception(() => Game("g.NewNetMsg(0)"));
        Assert.Contains("msg type mast > 0!", error!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads a Lua global as a C# object. The pop keeps the stack balanced, and the cast fails the
    /// test if the global holds an object of another type.
    /// </summary>
    private T Global<T>(string name)
    {
        var L = Lua;
        LuaExt.GetGlobal(L, name);
        var value = (T)LuaExt.ToUserData(L, -1)!;
        LuaExt.Pop(L, 1);
        return value;
    }

    [Fact]
    public void The_camera_is_raised_along_its_own_direction_and_put_back()
    {
        Tweens.Init();
        var centre = new SceneObject("centre");
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Transform.SetParent(centre.Transform);
        cam.Transform.LocalPosition = new Vector3(0, 6, -8);
        hub!.mainCam = cam;
        hub.camperaPos = new Vector3(0, 3, -4);

        // The camera's offset (0, 6, -8) has length 10, so the direction is (0, 0.6, -0.8), and at
        // length 12 it becomes (0, 7.2, -9.6). Speed 0 applies it at once.
        Game("g.RaiseCamera(12, 0)");
        Assert.Equal(7.2f, cam.Transform.LocalPosition.Y, 3);
        Assert.Equal(-9.6f, cam.Transform.LocalPosition.Z, 3);

        // A negative length puts the camera back at the hub's stored position, whose length is 5.
        Game("g.RaiseCamera(-1)");
        Assert.Equal(new Vector3(0, 3, -4), cam.Transform.LocalPosition);

        // Length 5 to 10 at 15 m/s takes 1/3 s.
        Game("g.RaiseCamera(10, 15)");
        // Three frames of 0.1 s make 0.3 s, just short of 1/3 s, so the camera is still on its
        // way. Three more take it past the end.
        Step(3, 0.1f);
        Assert.InRange(cam.Transform.LocalPosition.Magnitude, 5.01f, 9.99f);
        Step(3, 0.1f);
        Assert.Equal(10f, cam.Transform.LocalPosition.Magnitude, 3);
    }

    [Fact]
    public void Weather_sets_the_environment_and_nil_clears_only_the_effect()
    {
        Game("g.UpdateWeather({ fx = 'rain', dayVision = 12, nightVision = 6, fog = 'thick' })");
        // Fetched once: later calls change this same object, so the checks below see their effect.
        var env = StageCtrl.currEnv!;
        Assert.Equal(("rain", 12f, 6f, "thick"), (env.fx, env.dayVision, env.nightVision, env.fog));
        // A table sets all the fields: an empty fx becomes null, and the fields left out fall back
        // to 0 and null.
        Game("g.UpdateWeather({ fx = '' })");
        Assert.Null(env.fx);
        Assert.Equal((0f, null), (env.dayVision, env.fog));
        // Set again so that the nil call has something to keep as well as something to clear.
        env.dayVision = 9;
        env.fx = "snow";
        Game("g.UpdateWeather(nil)");
        Assert.Null(env.fx);
        Assert.Equal(9f, env.dayVision);
    }

    [Fact]
    public void A_forced_view_on_an_entity_with_its_model_unchanged_only_refreshes_its_data()
    {
        var (_, enemy) = LaunchWithUnits();
        // Starts with the model that both calls ask for, so only the other fields can differ.
        enemy.Data = new ObjData(0, 0, null, new Dictionary<string, string> { ["model"] = "Tank" }, null);
        var view = new SceneObject("enemy").AddComponent<HumanView>();
        view.Subscribe(enemy);

        // The unit already has a view, so without the last argument the call leaves its data as it
        // was.
        Game("g.CreateView(2, { model = 'Tank', bodyMat = 3, gender = 1, Fxes = { hit = 'spark' } })");
        Assert.Equal(0, enemy.Data.bodyMat);
        Game("g.CreateView(2, { model = 'Tank', bodyMat = 3, gender = 1, Fxes = { hit = 'spark' } }, true)");
        // The entries of Fxes end up among the extended values, where "hit" is found by its name.
        Assert.Equal((3, 1, "spark"), (enemy.Data.bodyMat, enemy.Data.gender, enemy.Data.GetExtend("hit")));
        Assert.Same(view, enemy.view);
    }
}
