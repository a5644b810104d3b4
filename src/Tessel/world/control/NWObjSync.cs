using clientlib.net;

namespace World.Control;

/// <summary>The role-action body: the action record and the dat of the weapon in use.</summary>
public class NWObjSync : IFullMsg
{
    public readonly NWObjAction m_Action;

    public NWObjSync(NWObjAction? action = null) => m_Action = action ?? new NWObjAction();

    public bool IsDirty => m_Action.IsDirty;

    public void Clear() => m_Action.Clear();

    public virtual void Write(INetMsg msg)
    {
        m_Action.Write(msg);
        msg.writeU32(m_Action.Weapon.dat);
    }

    public virtual void Read(INetMsg msg)
    {
        var record = m_Action;
        record.Acting = false;
        record.Read(msg);
        var dat = msg.readU32();
        NWMsgExt.CheckRead(msg);
        if (dat > 0)
            record.TryLoadTool(dat);
        record.SyncObj(null, ObjAction.NONE);
    }

    public override string ToString() => m_Action.ToString();
}

/// <summary>The plain action body: the action record alone, read and applied.</summary>
public class NWObjActionBody : NWObjSync
{
    public NWObjActionBody(NWObjAction? action = null)
        : base(action)
    {
    }

    public override void Write(INetMsg msg) => m_Action.Write(msg);

    public override void Read(INetMsg msg)
    {
        m_Action.Read(msg);
        m_Action.SyncObj(null, ObjAction.NONE);
    }
}

/// <summary>
/// The attack body. Sent: the weapon, the action record and, for a target id of 0 or more, the target position and
/// the position the hit pushes it to. Received: the weapon's dat, the attacker's record and the data-change block.
/// </summary>
public class NWObjAttack : NWObjSync
{
    public NWObjAttack(NWObjAction? action = null)
        : base(action)
    {
    }

    public override void Write(INetMsg msg)
    {
        var record = m_Action;
        var weapon = record.Weapon;
        msg.writeU32(weapon.bag);
        var armed = record.Obj is Human && weapon.dat != 0;
        msg.writeU32(armed ? weapon.idx : 0);
        msg.writeU32(armed ? weapon.dat : 0);
        record.Write(msg);
        if (record.param >= 0)
        {
            record.vNext.Write(msg);
            record.vShift.Write(msg);
        }
    }

    public override void Read(INetMsg msg)
    {
        var record = m_Action;
        msg.readU32();
        msg.readU32();
        var dat = msg.readU32();
        record.Acting = true;
        record.Read(msg);
        if (record.status == ObjAction.StartCast)
            record.TryLoadTool(dat);
        record.SyncObj(null, ObjAction.NONE);
        NWObjStat.ReadDataChange(msg, record.Obj, record.GetAction());
    }
}

/// <summary>The gear-trigger body, sent only: the action record, the status of the target and an empty text.</summary>
public class NWObjTrigger : NWObjSync
{
    public NWObjTrigger(NWObjAction? action = null)
        : base(action)
    {
    }

    public override void Write(INetMsg msg)
    {
        m_Action.Write(msg);
        msg.writeU32(m_Action.GetTarget() is XObject target ? target.status : 0);
        msg.writeString("");
    }

    public override void Read(INetMsg msg)
    {
    }
}

/// <summary>
/// The hit record. Sent: the local player was hit by a remote attacker's sub-skill. Received: the maker, its action
/// and where it hit, then the data-change block.
/// </summary>
public class NWObjHited : IFullMsg
{
    public IObj? Obj;
    public NWVector vSrc;
    public IConfig? m_Cfg;
    public NWVector vHitPos;

    public bool IsDirty => Obj != null;

    public void Clear() => Obj = null;

    public void SetHited(IObj attacker, IConfig subSkill, IEntity target)
    {
        Obj = attacker;
        vSrc = attacker is IEntity entity
            ? new NWVector { pos = entity.pos, forward = entity.forward }
            : new NWVector { pos = Vector.zero, forward = Vector.zero };
        m_Cfg = subSkill;
        vHitPos = new NWVector { pos = target.pos, forward = target.forward };
    }

    public void Write(INetMsg msg)
    {
        msg.writeU32(Obj?.id ?? 0);
        vSrc.Write(msg);
        msg.writeU32(m_Cfg?.id ?? 0);
        vHitPos.Write(msg);
    }

    public void Read(INetMsg msg)
    {
        var makerId = msg.readU32();
        var actionId = msg.readU32();
        msg.readU32();
        vHitPos.Read(msg);
        NWMsgExt.CheckRead(msg);
        var config = ConfigEntry<IAction>.Load(actionId);
        m_Cfg = config;
        Obj = StageCtrl.L?.FindById(makerId, false);
        NWObjStat.ReadDataChange(msg, Obj, config);
    }
}
