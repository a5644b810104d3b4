using clientlib.net;
using OstraEngine;
using Tessel.NetEngine;
using Tessel.Tests.net;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Control;

/// <summary>
/// A battle as the client runs it: the Lua host with the scripts' controller table, message table, constants and
/// connection getter; the controller's scene object with its sync; and helpers that build units on the running stage
/// the way the object factory does, and messages the way a server sends them.
/// </summary>
public abstract class ControlTest : ClientTest, IDisposable
{
    // The message ids of the scripts' message table; all below 128, so each is one byte on the wire.
    public const int CS_SYNC_ROLE_ACTION = 101;
    public const int CS_ATTACK_OBJ = 102;
    public const int CS_ROLE_SKILL_FIRE = 103;
    public const int CS_OBJ_HITED = 104;
    public const int CS_ROLE_INTO_REED = 105;
    public const int CS_ROLE_OUT_REED = 106;
    public const int SUB_CS_OBJ_PICKUP = 107;
    public const int SUB_CS_OBJ_COLLECT = 108;
    public const int SUB_CS_OBJ_GEAR_TRIGGER = 109;
    public const int SC_SYNC_OBJ_ACTION = 111;
    public const int SC_ATTACK_OBJ = 112;
    public const int SC_OBJ_HITED = 113;
    public const int SC_SYNC_OBJ_HITED = 114;
    public const int SC_ROLE_SKILL_FIRE = 115;

    protected const string SCRIPTS = """
        ENV = {}
        events = {}
        calls = {}
        local function note(...)
            local parts = {}
            for i = 1, select("#", ...) do parts[#parts + 1] = tostring((select(i, ...))) end
            events[#events + 1] = table.concat(parts, " ")
        end
        local area = { rangeType = 2, tarSet = 4, tarLimit = 10, tarFilter = 1, Params = { 3000 } }
        local single = { rangeType = 1, tarSet = 4, tarLimit = 1, tarFilter = 1, Params = { 0 } }
        actions = {
            [1] = { id = 1, name = "pick", type = 1, tarSet = -1, cast = 10 },
            [2] = { id = 2, name = "open", type = 2, tarSet = -1, cast = 10 },
            [1001] = { id = 1001, name = "slash", tarSet = 4, tarType = 1, cast = 5, post = 5, maxRange = 3, SubIDs = { 3002 }, Target = single },
            [2001] = { id = 2001, name = "quake", tarSet = 4, tarType = 2, cast = 5, post = 5, maxRange = 10, SubIDs = { 3001 }, Target = area },
            [2002] = { id = 2002, name = "bolt", tarSet = 4, tarType = 1, cast = 5, post = 5, maxRange = 20, SubIDs = { 3003 }, Target = single },
            [2003] = { id = 2003, name = "trap", tarSet = 4, tarType = 1, cast = 5, post = 5, maxRange = 20, delay = 6, SubIDs = { 3002 }, Target = single },
        }
        subs = {
            [3001] = { id = 3001, freq = 3, interval = 10, Target = area },
            [3002] = { id = 3002, freq = 1, Target = single },
            [3003] = { id = 3003, freq = 1, Target = single, Missile = { mode = 1, speed = 20 } },
        }
        buffs = { [4001] = { id = 4001, Funcs = { "stun" } } }
        PKG = {
            ["game/ctrl"] = {
                handle = function(...) note(...) end,
                load_stage = function() return { id = 9007199254740993, w = 100, h = 80, Base = { res = 3, day = 10, night = 20, fow = true } } end,
                load_action = function(id, _) return actions[id] end,
                load_subsk = function(id, _) return subs[id] end,
                load_buff = function(id, _) return buffs[id] end,
                load_hurt = function(id, _) return nil end,
                load_weapon = function(pos, _) return { pos = pos, dat = 500 + pos, dura = 100, maxDura = 100, Skills = { 1001 } } end,
                update_item = function(item)
                    local keys = {}
                    for k, v in pairs(item.RanAttr) do keys[#keys + 1] = k .. "=" .. v end
                    table.sort(keys)
                    calls[#calls + 1] = "update_item " .. item.pos .. " " .. item.dat .. " " .. item.amount .. " " .. table.concat(keys, ",")
                end,
                sync_action = function(action, target) calls[#calls + 1] = "sync_action " .. action .. " " .. target end,
                open_package = function(action, target) calls[#calls + 1] = "open_package " .. action .. " " .. target end,
            },
            ["network/msgdef"] = {
                ["BATTLE.CS.SYNC_ROLE_ACTION"] = 101, ["BATTLE.CS.ATTACK_OBJ"] = 102, ["BATTLE.CS.ROLE_SKILL_FIRE"] = 103,
                ["BATTLE.CS.OBJ_HITED"] = 104, ["BATTLE.CS.ROLE_INTO_REED"] = 105, ["BATTLE.CS.ROLE_OUT_REED"] = 106,
                ["SUB_BATTLE.CS.OBJ_PICKUP"] = 107, ["SUB_BATTLE.CS.OBJ_COLLECT"] = 108, ["SUB_BATTLE.CS.OBJ_GEAR_TRIGGER"] = 109,
                ["BATTLE.SC.SYNC_OBJ_ACTION"] = 111, ["BATTLE.SC.ATTACK_OBJ"] = 112, ["BATTLE.SC.OBJ_HITED"] = 113,
                ["BATTLE.SC.SYNC_OBJ_HITED"] = 114, ["BATTLE.SC.ROLE_SKILL_FIRE"] = 115,
            },
        }
        CVar = {
            PACKAGE_CAP_LIMIT = 20, UNIT_ID_FOR_PET = 100000,
            BATTLE = { BurnGrassSkillID = 77, PetSmellingAlertFrequency = 1999, CastingDistanceProtection = 500 },
        }
        battle_tcp = nil
        NW = { get_tcp = function() return battle_tcp end }
        return { start = function() end }
        """;

    private readonly string root = Directory.CreateTempSubdirectory("control").FullName;
    private readonly string previousRoot = ChunkAPI.LuaROOT;
    protected readonly StageCtrl ctrl;
    protected readonly StageSync sync;
    protected readonly StageView? hub;

    /// <summary>Whether the battle scene's hub is there from the start; without it joins only join the stage.</summary>
    protected virtual bool WithHub => false;

    protected ControlTest()
    {
        ChunkAPI.LuaROOT = root;
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), Scripts());
        LuaScriptMgr.OnScriptsFinish(new SceneObject("UIRoot"));
        Step();
        // The controller keeps configuration creators that are already set; other tests leave theirs behind.
        CFG_SubSk.Creator = null;
        CFG_Weapon.Loader = null;
        var holder = new SceneObject("StageCtrl");
        sync = holder.AddComponent<StageSync>();
        ctrl = holder.AddComponent<StageCtrl>();
        if (WithHub)
            hub = new SceneObject("stage root").AddComponent<StageView>();
        Map.size = new Vector(100, 0, 100);
    }

    /// <summary>The scripts of the battle; a test class may add to them.</summary>
    protected virtual string Scripts() => SCRIPTS;

    protected IntPtr Lua => LuaScriptMgr.Instance!.L;

    protected Stage stage => StageCtrl.L!;

    /// <summary>Runs a chunk in the Lua host and returns its one result as text.</summary>
    protected string? LuaText(string chunk)
    {
        var L = Lua;
        var top = LuaExt.GetTop(L);
        LuaScriptMgr.Instance!.Env.DoString(chunk);
        var text = LuaExt.GetTop(L) > top ? LuaExt.ToString(L, -1) : null;
        LuaExt.SetTop(L, top);
        return text;
    }

    /// <summary>The script events raised so far, each as its name and arguments joined by spaces.</summary>
    protected string Events() => LuaText("return table.concat(events, '|')") ?? "";

    protected string Calls() => LuaText("return table.concat(calls, '|')") ?? "";

    /// <summary>A unit of class T made and joined as the object factory makes it, without a view.</summary>
    protected T Unit<T>(int id, int camp, Vector pos, float hp = 100, float move = 3, float sneak = 1.5f, int disappear = -1)
        where T : Role, new()
    {
        var unit = new T();
        unit.InitBase(stage, new BaseData { id = id, dat = id, camp = camp, pos = pos }, ObjData.Empty, true);
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = hp;
        attrs[ATTR.Move] = move;
        attrs[ATTR.Sneak] = sneak;
        attrs[ATTR.Turn] = 6;
        unit.InitLiving(new CFG_Attr(attrs), new CFG_Attr(attrs));
        unit.Health.SetCache((int)hp);
        unit.InitEntity(new EntityData { size = new Vector(1, 2, 1), forward = Vector.forward }, disappear);
        unit.InitActor((int)ObjAction.Stand);
        unit.InitTurner();
        unit.InitRole();
        if (unit is Human human)
            human.InitHuman(CVar.MAJOR_POS, CVar.MINOR_POS);
        ctrl.JoinObj(unit);
        return unit;
    }

    /// <summary>Launches a battle and brings the units in: the local player at (10, 0, 10) and a remote human.</summary>
    protected (Player player, Human enemy) LaunchWithUnits(Vector? enemyAt = null)
    {
        ctrl.Launch();
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var enemy = Unit<Human>(2, 3, enemyAt ?? new Vector(12, 0, 10));
        ctrl.UpdateLogic();
        return (player, enemy);
    }

    /// <summary>A received message holding the type and body, as the session hands it over.</summary>
    protected static NetMsg Received(params byte[] bytes)
    {
        var msg = NetMsg.createReadMsg(bytes.Length);
        Buffer.BlockCopy(bytes, 0, msg.buffer.array, 0, bytes.Length);
        msg.deserialization();
        return msg;
    }

    /// <summary>Hands a received message to the battle sync as the battle connection would.</summary>
    protected void Deliver(params byte[] bytes)
    {
        var msg = Received(bytes);
        sync.UnpackBattle(null!, msg);
        NetMsg.Release(msg);
    }

    /// <summary>The bytes a written message holds after its six head bytes: the type, then the body.</summary>
    protected static byte[] Written(NetMsg msg) => msg.buffer.array[NetMsg.HEAD_SIZE..msg.buffer.position];

    /// <summary>U32 coding of the wire, for building server messages in tests of behaviour (not of coding).</summary>
    protected static byte[] U(params long[] values)
    {
        var bytes = new List<byte>();
        foreach (var value in values)
        {
            var v = unchecked((uint)(int)value);
            while (v >= 0x80)
            {
                bytes.Add((byte)(v | 0x80));
                v >>= 7;
            }
            bytes.Add((byte)v);
        }
        return bytes.ToArray();
    }

    /// <summary>A U64: its high half, then its low half, each as a U32.</summary>
    protected static byte[] U64(long value) => [.. U(value >> 32), .. U(value & 0xFFFFFFFF)];

    /// <summary>A position in metres with a yaw in degrees (-1 for none).</summary>
    protected static byte[] Pos(float x, float z, int yaw) => U((int)(x * 1000), (int)(z * 1000), yaw);

    private protected TestPeer? peer;
    protected TcpClientHandler? tcp;

    /// <summary>Connects the battle connection to a loopback peer and hands it to the scripts' NW.get_tcp.</summary>
    protected void Connect()
    {
        peer = new TestPeer();
        var manager = new SceneObject("Network").AddComponent<NetworkMgr>();
        manager.knownHost = "";
        tcp = manager.GetTcpHandler("BATTLE");
        var connected = false;
        tcp.onConnected = _ => connected = true;
        Step();
        tcp.Connect("127.0.0.1", peer.Port, 1000);
        peer.AcceptAndAnswer();
        StepUntil(() => connected, "the connection");
        var L = Lua;
        LuaExt.PushLightUserData(L, tcp);
        LuaExt.SetGlobal(L, "battle_tcp");
    }

    protected void StepUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Step();
            return condition();
        }, TestPeer.Patience), $"timed out waiting for {what}");

    /// <summary>The next frame the peer receives, as the type and the reader of the rest.</summary>
    internal (int type, WireReader body) PeerReads()
    {
        var (_, body) = peer!.ReadFrame();
        var reader = new WireReader(body);
        return (reader.U32(), reader);
    }

    /// <summary>Whether the peer has a frame waiting, within a short while.</summary>
    protected bool PeerHasFrame() => peer!.Socket!.Poll(200_000, System.Net.Sockets.SelectMode.SelectRead);

    void IDisposable.Dispose()
    {
        peer?.Dispose();
        DisposeMore();
        ChunkAPI.LuaROOT = previousRoot;
        Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>What a test class releases before the engine goes down.</summary>
    protected virtual void DisposeMore()
    {
    }
}
