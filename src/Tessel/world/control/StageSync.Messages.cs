using clientlib.net;
using OstraEngine.Lua;
using Tessel;
using Tessel.NetEngine;
using static OstraEngine.Lua.LuaNative;

namespace World.Control;

// The battle messages: the outgoing bodies over the one outgoing action record and the hit record, the incoming
// bodies over records of their own, and the "BATTLE" handler on the battle connection.
public partial class StageSync
{
    public int SUB_CS_OBJ_PICKUP;
    public int SUB_CS_OBJ_COLLECT;
    public int ROLE_SKILL_FIRE;
    public int CS_OBJ_GEAR_TRIGGER;
    public int CS_SYNC_ROLE_ACTION;
    public int CS_ATTACK_OBJ;
    public int CS_OBJ_HITED;
    public int SC_SYNC_OBJ_ACTION;
    public int SC_ATTACK_OBJ;
    public int SC_OBJ_HITED;
    public int SC_SYNC_OBJ_HITED;
    public int SC_ROLE_SKILL_FIRE;
    private BattleMsg m_SyncAction = null!;
    private BattleMsg m_ObjAttack = null!;
    private BattleMsg m_ObjHited = null!;
    private BattleMsg m_TriggerAction = null!;
    private readonly List<BattleMsg> m_MsgList = new();

    /// <summary>The one outgoing action record, filled by local actions and written by every outgoing action body.</summary>
    public readonly NWObjAction objAction = new();

    /// <summary>The outgoing hit record.</summary>
    public readonly NWObjHited objHited = new();

    // Received records are read apart from the outgoing ones, so that a received action cannot erase a local one
    // that waits for the end of the tick, nor be sent back as the client's own.
    private readonly NWObjAction m_RecvAction = new();
    private readonly NWObjHited m_RecvHited = new();
    private TcpClientHandler? m_Cli;
    private NetMsgHandler m_Handler = null!;

    public int ROLE_INTO_REED { get; private set; }

    public int ROLE_OUT_REED { get; private set; }

    public BattleMsg syncAction => m_SyncAction;

    public BattleMsg objAttack => m_ObjAttack;

    public TcpClientHandler? cli => m_Cli;

    protected override void Awake()
    {
        m_Handler = new NetMsgHandler(UnpackBattle);
        ReadMessageIds();
        m_SyncAction = new BattleMsg(CS_SYNC_ROLE_ACTION, new NWObjSync(objAction));
        m_ObjAttack = new BattleMsg(CS_ATTACK_OBJ, new NWObjAttack(objAction));
        m_ObjHited = new BattleMsg(CS_OBJ_HITED, objHited);
        m_TriggerAction = new BattleMsg(CS_OBJ_GEAR_TRIGGER, new NWObjTrigger(objAction));
        var recvAttack = new NWObjAttack(m_RecvAction);
        var recvPlain = new NWObjActionBody(m_RecvAction);
        TrackMsg(m_Handler, CS_SYNC_ROLE_ACTION, new NWObjSync(m_RecvAction));
        TrackMsg(m_Handler, SC_ATTACK_OBJ, recvAttack);
        TrackMsg(m_Handler, SC_SYNC_OBJ_ACTION, recvPlain);
        TrackMsg(m_Handler, SUB_CS_OBJ_PICKUP, recvPlain);
        TrackMsg(m_Handler, SC_SYNC_OBJ_HITED, new NWObjStat());
        TrackMsg(m_Handler, SC_OBJ_HITED, m_RecvHited);
        TrackMsg(m_Handler, SC_ROLE_SKILL_FIRE, recvAttack);
    }

    private void ReadMessageIds()
    {
        var L = LuaScriptMgr.Instance?.L ?? IntPtr.Zero;
        if (L == IntPtr.Zero)
        {
            LogMgr.E("战斗同步找不到Lua：消息表\"{0}\"未加载", NetworkMgr.MSG_DEF);
            return;
        }
        var top = lua_gettop(L);
        LuaIndexPush.GetGlobal(L, "PKG", NetworkMgr.MSG_DEF);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            SUB_CS_OBJ_PICKUP = Id(L, "SUB_BATTLE.CS.OBJ_PICKUP");
            SUB_CS_OBJ_COLLECT = Id(L, "SUB_BATTLE.CS.OBJ_COLLECT");
            ROLE_SKILL_FIRE = Id(L, "BATTLE.CS.ROLE_SKILL_FIRE");
            ROLE_INTO_REED = Id(L, "BATTLE.CS.ROLE_INTO_REED");
            ROLE_OUT_REED = Id(L, "BATTLE.CS.ROLE_OUT_REED");
            CS_OBJ_GEAR_TRIGGER = Id(L, "SUB_BATTLE.CS.OBJ_GEAR_TRIGGER");
            CS_SYNC_ROLE_ACTION = Id(L, "BATTLE.CS.SYNC_ROLE_ACTION");
            CS_ATTACK_OBJ = Id(L, "BATTLE.CS.ATTACK_OBJ");
            CS_OBJ_HITED = Id(L, "BATTLE.CS.OBJ_HITED");
            SC_SYNC_OBJ_ACTION = Id(L, "BATTLE.SC.SYNC_OBJ_ACTION");
            SC_ATTACK_OBJ = Id(L, "BATTLE.SC.ATTACK_OBJ");
            SC_OBJ_HITED = Id(L, "BATTLE.SC.OBJ_HITED");
            SC_SYNC_OBJ_HITED = Id(L, "BATTLE.SC.SYNC_OBJ_HITED");
            SC_ROLE_SKILL_FIRE = Id(L, "BATTLE.SC.ROLE_SKILL_FIRE");
        }
        else
        {
            LogMgr.E("战斗同步找不到消息表\"{0}\"", NetworkMgr.MSG_DEF);
        }
        lua_settop(L, top);
    }

    private static int Id(IntPtr L, string name) => TableAPI.GetValue(I2V.ToInteger, L, -1, name, 0);

    /// <summary>Tracks the id on the handler and registers a battle message for it.</summary>
    public void TrackMsg(NetMsgHandler handler, int id, IFullMsg body)
    {
        handler.Track(id);
        m_MsgList.Add(new BattleMsg(id, body));
    }

    /// <summary>Attaches to the battle connection the scripts give; without one the stage runs in local mode.</summary>
    public void Begin()
    {
        m_Cli = GetBattleConnection();
        if (m_Cli)
            m_Cli!.AddExtHandler(HANDLER, m_Handler);
        else
            m_Cli = null;
        var stage = StageCtrl.L;
        if (stage != null)
            stage.localMode = m_Cli == null || !m_Cli.IsConnected;
    }

    private static TcpClientHandler? GetBattleConnection()
    {
        var L = LuaScriptMgr.Instance?.L ?? IntPtr.Zero;
        if (L == IntPtr.Zero)
            return null;
        var top = lua_gettop(L);
        LuaIndexPush.GetGlobal(L, "NW", "get_tcp");
        TcpClientHandler? cli = null;
        if (lua_type(L, -1) == LUA_TFUNCTION)
        {
            CallAPI.Func(L, 1);
            if (lua_gettop(L) > top)
                cli = LuaExt.ToUserData(L, -1) as TcpClientHandler;
        }
        lua_settop(L, top);
        return cli;
    }

    public void End()
    {
        m_SyncAction.nmObj.Clear();
        m_ObjAttack.nmObj.Clear();
        m_ObjHited.nmObj.Clear();
        m_TriggerAction.nmObj.Clear();
        m_RecvAction.Clear();
        m_RecvHited.Clear();
        if (m_Cli)
            m_Cli!.DelExtHandler(HANDLER);
        // The clock stays, as the scripts set it for the session; the offset of the battle's messages goes with it.
        delay = 0;
        BattleMsg.ForgetRemoteTime();
    }

    /// <summary>Sends the action record when it is dirty; once per logic tick, after the stage's frame.</summary>
    public void Sync()
    {
        if (objAction.IsDirty)
            DoSyncAction();
    }

    public void SyncActionStart(IEntity caster, WeaponData weapon, IAction config, IObj? target, bool actMode)
    {
        objAction.SetStartCast(caster, weapon, config, target, actMode);
        DoSyncAction();
    }

    public void SyncActionSuccess(IEntity caster, WeaponData weapon, int actionId, ACTType type, IObj? target)
    {
        objAction.SetCastSuccess(caster, weapon, actionId, type, target);
        DoSyncAction();
    }

    public void SyncHitTarget(IEntity caster, WeaponData weapon, int actionId, IObj? target, Vector shift)
    {
        objAction.SetHitTarget(caster, weapon, actionId, target, shift);
        DoSyncAction();
    }

    public void SyncCancelCast(IEntity caster, int actionId)
    {
        objAction.SetCancelCast(caster, actionId);
        DoSyncAction();
    }

    public void SyncStopCast(IEntity caster, int actionId)
    {
        objAction.SetStopCast(caster, actionId);
        DoSyncAction();
    }

    /// <summary>A movement record, sent at once; <paramref name="interval"/> comes back as the time to the next one.</summary>
    public void SyncMoving(IEntity entity, float shiftingRate, ref float interval)
    {
        objAction.SetMoveData(entity, shiftingRate, ref interval);
        m_SyncAction.Send(m_Cli, timestamp);
    }

    /// <summary>A movement record sent as going into or out of a reed bed, even when the record refused the movement.</summary>
    public void SyncInoutReed(IEntity entity, float shiftingRate, ref float interval, bool stealth)
    {
        objAction.SetMoveData(entity, shiftingRate, ref interval);
        m_SyncAction.Send(m_Cli, stealth ? ROLE_INTO_REED : ROLE_OUT_REED, timestamp);
    }

    /// <summary>Reports that a remote attacker's sub-skill hit the local player.</summary>
    public void SyncHited(IObj attacker, IConfig subSkill, IEntity target)
    {
        objHited.SetHited(attacker, subSkill, target);
        m_ObjHited.Send(m_Cli, timestamp);
    }

    /// <summary>Chooses the message for the action record by its status and sends it; the send clears the record.</summary>
    public void DoSyncAction()
    {
        var record = objAction;
        if (record.status == ObjAction.Func)
            SyncToLua(record, "sync_action");
        else if (record.status == ObjAction.Open)
            SyncToLua(record, "open_package");
        var ts = timestamp;
        if (!record.Acting)
        {
            m_SyncAction.Send(m_Cli, ts);
            return;
        }
        switch (record.status)
        {
            case ObjAction.Sync:
            case ObjAction.Open:
            case ObjAction.Func:
                m_SyncAction.Send(m_Cli, ts);
                break;
            case ObjAction.Pick:
                m_SyncAction.Send(m_Cli, SUB_CS_OBJ_PICKUP, ts);
                break;
            case ObjAction.Gahter:
                m_SyncAction.Send(m_Cli, SUB_CS_OBJ_COLLECT, ts);
                break;
            case ObjAction.Trigger:
                m_TriggerAction.Send(m_Cli, ts);
                break;
            default:
                if (record.targetId < 0)
                    m_ObjAttack.Send(m_Cli, ROLE_SKILL_FIRE, ts);
                else
                    m_ObjAttack.Send(m_Cli, ts);
                break;
        }
    }

    /// <summary>Calls a function of the controller table with the record's action id and target id.</summary>
    public static void SyncToLua(NWObjAction record, string function)
    {
        var tb = StageCtrl.Instance ? StageCtrl.LT : null;
        if (tb == null)
            return;
        var L = tb.PushField(function);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            // The protected call of a missing function is what reports it.
            lua_settop(L, -2);
            lua_pushnil(L);
        }
        CallAPI.Func(L, 0, record.action, record.targetId);
    }

    /// <summary>
    /// The "BATTLE" handler: the first registered message that accepts the type reads and applies it. A message
    /// that cannot be read to its end is logged and dropped; the battle goes on.
    /// </summary>
    public void UnpackBattle(TcpClientHandler connection, NetMsg msg)
    {
        for (var i = 0; i < m_MsgList.Count; i++)
        {
            var battleMsg = m_MsgList[i];
            try
            {
                if (!battleMsg.TryRead(msg))
                    continue;
                LogMgr.I("{0} <-- {1}({2})", connection, msg.type, msg.readSize);
            }
            catch (Exception e)
            {
                LogMgr.E("战斗消息读取失败：{0}({1})：{2}", msg.type, msg.readSize, e.Message);
            }
            return;
        }
    }
}
