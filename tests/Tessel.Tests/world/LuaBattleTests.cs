/*
 * Drives battles from Lua tables and checks that the readers deliver what the simulation expects.
 * The constructor runs the script and hands its ctrl table to DataUtil; InstallReaders then points
 * the static configuration entries at the readers, which fetch records through the load functions
 * of that table. Each test therefore has to install the readers before it loads anything. Dispose
 * takes back the log handler, the log level and the controller before it closes the Lua state.
 */
using System.Collections.Generic;
using OstraEngine;
using OstraEngine.Lua;
using World;

namespace Tessel.Tests.World;

/// <summary>The battle configured by the scripts' tables, read through the configuration readers.</summary>
[Collection(BattleCollection.NAME)]
public sealed class LuaBattleTests : IDisposable
{
    // The bow of the fight, as the scripts describe it; with an unknown sub-skill, two broken effects and a swap rule
    // without condition, all of which the readers skip.
    private const string CONFIG = """
        local single = { rangeType = 1, tarSet = 4, tarLimit = 1, tarFilter = 1, Params = { 0 } }
        local actions = {
            [1001] = {
                id = 1001, name = "bow", ready = 3, cast = 5, post = 10, minRange = 0, maxRange = 5, oper = 1,
                tarSet = 4, tarType = 1, SubIDs = { 2001, 2999 }, acts = { "shoot" }, Target = single,
                ChargeIDs = { { cond = 0, value = 500, skill = 7 } },
            },
            [16777217] = { id = 16777217, name = "far", tarSet = 0 },
            [22] = { id = 22, name = "quick", tarSet = 0, ready = 10.9, cast = -0.5, post = 0.99999999 },
            [20] = { id = 20, name = "chest", tarSet = -1, type = 2, cast = 9 },
            [21] = { id = 21, name = "charge", tarSet = 0, ChargeIDs = { { cond = 1, value = 20, skill = 22 }, { cond = 2, value = 300, skill = 23 } } },
        }
        local subs = {
            [2001] = {
                id = 2001, freq = 1, Target = single, Missile = { mode = 1, speed = 15 },
                Effs = { { id = 1, func = "damage", Params = { 0, 1 } }, { id = 2, func = "Damage", Params = {} }, { id = 3, func = "damage" } },
            },
        }
        local buffs = { [3001] = { id = 3001, Funcs = { "stun" } } }
        units = {
            { class = "Player", Data = { Init = { id = 1, camp = 2, coord = { x = 0, y = 0, z = 0 }, size = { x = 1, y = 2, z = 1 },
                Attr = { hp = 100, move = 3, turn = 6 } }, Attr = { hp = 100, move = 3, turn = 6 } } },
            { class = "Role", Data = { Init = { id = 2, camp = 3, coord = { x = 0, y = 0, z = 8 }, size = { x = 1, y = 2, z = 1 },
                Attr = { hp = 100, move = 3, turn = 6 } }, Attr = { hp = 100, move = 3, turn = 6 } } },
        }
        ctrl = {
            load_action = function(id, _) if id == 4040 then error("no such action") end return actions[id] end,
            load_subsk = function(id, _) return subs[id] end,
            load_buff = function(id, _) return buffs[id] end,
            load_hurt = function(id, _) return { Fx = { "blood", "sparks", sfx = "ouch" }, force = 35 } end,
            load_weapon = function(pos, _)
                return { pos = pos, dat = 77, index = 2, prepare = 4, dura = 9, maxDura = 10, Skills = { 1001 }, reload = 5,
                    FxBundles = { "bow", "" }, SfxBanks = { "twang" }, Attr = { move = 0.5, HP = 20 } }
            end,
        }
        """;

    private readonly LuaEnv env = new();
    private readonly List<string> warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level from before the
    /// test changes it.
    /// </summary>
    private readonly LogMgr.LogLevel level = LogMgr.logLevel;

    public LuaBattleTests()
    {
        var L = env.L;
        // The script leaves only units and ctrl as globals; the tables behind the load functions
        // are locals, kept alive by those functions.
        Assert.Equal(LuaThreadStatus.LUA_OK, LuaExt.L_DoString(L, CONFIG));
        LuaExt.GetGlobal(L, "ctrl");
        // L_Ref takes the table off the stack and returns its key in the registry, so the stack is
        // empty again afterwards.
        DataUtil.SetController(L, LuaExt.L_Ref(L, LuaNative.LUA_REGISTRYINDEX));
        LogMgr.logLevel = LogMgr.LogLevel.I;
        Log.MessageLogged += Heard;
    }

    private void Heard(LogMessage message)
    {
        // Everything but plain information is kept, so errors raised in Lua end up here as well as
        // warnings.
        if (message.Level != LogLevel.Info)
            warnings.Add(message.Text);
    }

    private static void InstallReaders(Battle battle)
    {
        ConfigEntry<IAction>.InitLib(100, L_Action.CreateAction, null);
        ConfigEntry<SimpleBuff>.InitLib(100, L_Buff.Creator, null);
        ConfigEntry<HurtData>.InitLib(100, L_Action.CreateHurt, null);
        CFG_SubSk.Creator = L_SubSk.Creator;
        CFG_Weapon.Loader = L_Weapon.Loader;
    }

    /// <summary>
    /// Counts from 1, as Lua does. The two pushes, the units table and its entry, are undone by the
    /// single Pop after the record has been read.
    /// </summary>
    private L_OBJData Unit(int n)
    {
        var L = env.L;
        LuaExt.GetGlobal(L, "units");
        LuaExt.RawGetI(L, -1, n);
        var record = DataUtil.Get<L_OBJData>(L, -1);
        LuaExt.Pop(L, 2);
        return record;
    }

    /// <summary>
    /// Record 1 becomes the player of camp 2 at the origin, record 2 the role of camp 3 eight units
    /// away along z.
    /// </summary>
    private (Player, Role) Fighters(Battle battle) => (battle.FromRecord<Player>(Unit(1)), battle.FromRecord<Role>(Unit(2)));

    [Fact]
    public void The_fight_described_by_the_scripts_plays_as_the_one_built_from_records()
    {
        var events = BattleTests.Fight(InstallReaders, Fighters);

        // Without arguments Fight plays the battle built from records, so the two event lists must
        // agree entry by entry.
        Assert.Equal(BattleTests.Fight(), events);
        // The bow's only charge rule has cond = 0; the warning names that condition, the action's
        // name and its id.
        Assert.Contains("错误的技能触发条件：0@bow#1001", warnings);
    }

    [Fact]
    public void Broken_configuration_is_logged_and_skipped_and_the_stage_goes_on()
    {
        var battle = new Battle();
        InstallReaders(battle);
        var player = battle.Unit<Player>(1, 2, Vector.zero);
        battle.Step();

        // For this id load_action raises a Lua error, which must end as a logged message and a
        // null result instead of an exception.
        var missing = ConfigEntry<IAction>.Load(4040);
        // Handing the null action on must not stop the stage: the step after it still brings the
        // frame count to 2.
        ObjectExt.DoAction(player, null, missing, null, ACTOper.Loop);
        battle.Step();

        Assert.Null(missing);
        Assert.Contains(warnings, w => w.Contains("no such action", StringComparison.Ordinal));
        Assert.Equal(2, battle.frame);
        var bow = (CFG_Skill)ConfigEntry<IAction>.Load(1001)!;
        // The bow lists 2001 and 2999, but load_subsk has no record for 2999.
        var arrow = Assert.Single(bow.Subs);
        // Only the first of the arrow's three effects remains.
        Assert.Single(arrow.Effs);
        // The readers must leave the Lua stack balanced, even after the failed load.
        Assert.Equal(0, LuaExt.GetTop(env.L));
    }

    [Fact]
    public void The_readers_convert_units_and_read_integers_exactly()
    {
        InstallReaders(new Battle());

        // 16777217 is 2 to the power of 24 plus 1, the first whole number that single precision
        // cannot hold; read as a float it would come back as 16777216.
        Assert.Equal(16777217, ConfigEntry<IAction>.Load(16777217)!.id);
        var chest = ConfigEntry<IAction>.Load(20)!;
        Assert.IsType<CFG_Opening>(chest);
        // Charge rules: 20 ms is int(0.6 + 0.5) = 1 frame; 300 per mille is 0.3 of the hit points.
        var charge = ConfigEntry<IAction>.Load(21)!;
        Assert.Equal(22, charge.GetAdvancedId(AdvancedCond.Charge, 1));
        // No frame has been charged yet, so no rule applies and the action's own id comes back.
        Assert.Equal(21, charge.GetAdvancedId(AdvancedCond.Charge, 0));
        var health = new VarData();
        // 30 of 100 is exactly the limit of 0.3, so the rule includes equality.
        health.Set(30, 100);
        Assert.Equal(23, charge.GetAdvancedId(AdvancedCond.onHpPercent, health));

        // Frame counts pass through single precision before they are truncated: 0.99999999 arrives as 1.
        var quick = ConfigEntry<IAction>.Load(22)!;
        // Truncation goes towards zero: 10.9 gives 10 and -0.5 gives 0.
        Assert.Equal((10, 0, 1), (quick.ready, quick.cast, quick.post));

        var hurt = ConfigEntry<HurtData>.Load(5)!;
        // Effects count from 1 and an index past the end gives null. The named sfx entry is kept
        // apart from the list, and the force of 35 arrives as a tenth of itself.
        Assert.Equal(("sparks", "ouch", 3.5f, (string?)null), (hurt.GetFx(2), hurt.sfx, hurt.force, hurt.GetFx(3)));

        CVar.BAG_CAP = 10;
        // Nothing else is called, so the constructor itself fills the weapon through the installed
        // loader.
        var weapon = new CFG_Weapon(12);
        Assert.Equal((12, 77, 1, 4, 9, 10, 5), (weapon.id, weapon.dat, weapon.hand, weapon.prepare, weapon.Dura.GetValue(),
            weapon.Dura.GetLimit(), weapon.reload));
        Assert.Equal(new[] { 1001 }, weapon.Skills);
        // The empty effect name yields no bundle, and the effect bundle comes before the sound
        // bank.
        Assert.Equal(new[] { "FX/bow/", "FMOD/twang/" }, weapon.Bundles);
        // The keys move and HP are matched to the attributes without regard to case.
        Assert.Equal((0.5f, 20f), (weapon.attrs[ATTR.Move], weapon.attrs[ATTR.Hp]));
        Assert.Equal(0, LuaExt.GetTop(env.L));
    }

    public void Dispose()
    {
        Log.MessageLogged -= Heard;
        LogMgr.logLevel = level;
        // DataUtil is detached first, because its state pointer would be invalid once the
        // environment is disposed.
        DataUtil.SetController(IntPtr.Zero, -1);
        env.Dispose();
    }
}
