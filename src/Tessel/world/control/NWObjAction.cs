using System.Globalization;
using clientlib.net;

namespace World.Control;

/// <summary>
/// The action record of the battle stream: who acts, in which status, where it stands and faces, with which weapon
/// and action, and toward which point or target. Local actions fill it for sending; received ones are read into one
/// and applied to the remote units they name.
/// </summary>
public partial class NWObjAction : IFullMsg, IDataFromLua
{
    public bool Acting;
    public IEntity? Obj;
    public ObjAction status;
    public NWVector vSelf;
    public WeaponData Weapon;
    public int action;
    public AffixType affix;
    public NWVector vNext;
    public int param;
    public readonly List<NWTarget> m_Targets = new();
    public NWVector vShift;

    public bool IsDirty => status != ObjAction.NONE;

    public int targetId
    {
        get => param;
        set => param = value;
    }

    /// <summary>The movement speed in m/s; written as whole millimetres per second, truncated.</summary>
    public float moveSpeed
    {
        get => param * 0.001f;
        set => param = (int)(value * CVar.LENGTH_MUL);
    }

    public void SetAction(int id) => action = id;

    /// <summary>The configuration of the action; null for none or a negative id.</summary>
    public IAction? GetAction() => action < 0 ? null : ConfigEntry<IAction>.Load(action);

    /// <summary>The object of a target id, or else a location at the target position.</summary>
    public IObj? GetTarget()
    {
        var stage = StageCtrl.L;
        if (affix == AffixType.TarData && param != 0)
            return stage?.FindById(param, true);
        return stage == null ? null : new LocateObj(vNext.pos, stage);
    }

    public void Clear()
    {
        Acting = false;
        Obj = null;
        status = ObjAction.NONE;
        Weapon = WeaponData.Empty;
        action = 0;
        affix = AffixType.None;
    }

    private static bool CarriesAction(ObjAction status) => status >= ObjAction.StartCast && status <= ObjAction.Sync;

    public void Write(INetMsg msg)
    {
        msg.writeU32(Obj?.id ?? 0);
        msg.writeU32((int)status);
        vSelf.Write(msg);
        msg.writeU32((int)affix);
        if (CarriesAction(status))
            msg.writeU32(action);
        if (affix > AffixType.None)
        {
            vNext.Write(msg);
            msg.writeU32(System.Math.Max(param, 0));
        }
        if (Obj is IActor actor && actor.IsLocal())
            actor.state = (int)status;
    }

    /// <summary>Reads the record and hands the synced position and facing to a remote object at once.</summary>
    public void Read(INetMsg msg)
    {
        var objId = msg.readU32();
        Obj = StageCtrl.L?.FindById(objId, false) as IEntity;
        status = (ObjAction)msg.readU32();
        vSelf.Read(msg);
        affix = (AffixType)msg.readU32();
        action = CarriesAction(status) ? msg.readU32() : 0;
        m_Targets.Clear();
        if (affix == AffixType.TarArray)
        {
            NWMsgExt.ReadN(m_Targets, msg);
        }
        else if (affix > AffixType.None)
        {
            vNext.Read(msg);
            param = msg.readU32();
        }
        else
        {
            param = 0;
        }
        NWMsgExt.CheckRead(msg);
        if (Obj == null || Obj.IsLocal())
            return;
        if (Obj is IActor actor)
            actor.state = (int)status;
        if (Obj is IMovable mover)
            mover.moveTarget = vSelf.pos;
        if (Obj is ITurnable turner && vSelf.hasForward)
            turner.turnForward = vSelf.forward;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        Acting ? "{0}{1} ACT:{2}#{3}|{4}:{5}+{6}" : "{0}{1} SYNC:{2}#{3}|{4}:{5}+{6}",
        Obj, vSelf, status, action, affix, vNext, param);
}
