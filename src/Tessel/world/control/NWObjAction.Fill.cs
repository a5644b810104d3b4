using World.View;

namespace World.Control;

// Filling the one outgoing record from the local player's movements and casts. A fill is refused while a cast record
// still waits to be sent, so that a movement or a cancel cannot overwrite it.
public partial class NWObjAction
{
    /// <summary>The position and, as facing, the turn target of a turner, else the forward.</summary>
    public void SetSefPos(IEntity entity)
    {
        vSelf = new NWVector
        {
            pos = entity.pos,
            forward = entity is ITurnable turner ? turner.turnForward : entity.forward,
        };
    }

    /// <summary>
    /// A movement record, with where the unit will be when the next one is due. <paramref name="interval"/> is the
    /// time until then in seconds; a navigation wall closer than the straight prediction shortens it. False when
    /// refused.
    /// </summary>
    public bool SetMoveData(IEntity entity, float shiftingRate, ref float interval)
    {
        if (Acting || status > ObjAction.Reload || entity is not IMovable mover)
            return false;
        Acting = false;
        Obj = entity;
        var speed = mover.GetMovingSpeed();
        var moving = speed > 0;
        if (Math.IsEqual(shiftingRate, 1))
            status = moving ? ObjAction.Move : ObjAction.Stand;
        else
            status = moving ? ObjAction.SneakMove : ObjAction.Sneak;
        SetSefPos(entity);
        action = 0;
        affix = moving ? AffixType.PosData : AffixType.None;
        var pos = mover.pos;
        var destination = mover.destination;
        if (destination != pos)
        {
            var dir = (destination - pos).normalized;
            var next = pos + dir * (speed * interval);
            Map.ClampInside(pos, ref next);
            if (entity.view is IUnitView unit && unit.agent is { } agent && agent)
            {
                if (OstraEngine.NavMesh.Raycast(StageView.Local2World(pos), agent.SteeringTarget, out var hit, agent.AreaMask))
                {
                    var wall = StageView.World2Local(hit.Position);
                    if (Vector.Distance(wall, pos) > 1f)
                        next = wall;
                }
                interval = Vector.Distance(pos, next) / speed;
            }
            vNext = new NWVector { pos = next, forward = dir };
        }
        else
        {
            vNext = vSelf;
        }
        param = (int)(speed * CVar.LENGTH_MUL);
        return true;
    }

    /// <summary>The part common to the cast records.</summary>
    public void SetCast(WeaponData weapon, int actionId, IObj? target)
    {
        if (Obj != null)
            SetSefPos(Obj);
        Weapon = weapon;
        action = actionId;
        if (target != null)
        {
            affix = AffixType.TarData;
            vNext = new NWVector
            {
                pos = target is DirectionalTar directional ? directional.point : target.pos,
                forward = target is IVector facing ? facing.forward : Vector.zero,
            };
            param = target.id;
        }
        else
        {
            affix = AffixType.None;
            param = 0;
            Acting = false;
        }
        vShift = vNext;
    }

    /// <summary>A skill keeps the given status; other actions start as StartCast, or while acting map to their own status.</summary>
    public ObjAction SetActionStatus(ACTType type, IObj? target, ObjAction given)
    {
        if (type == ACTType.SKILL)
            status = given;
        else if (!Acting)
            status = ObjAction.StartCast;
        else
        {
            status = type switch
            {
                ACTType.PICK => ObjAction.Pick,
                ACTType.OPEN => ObjAction.Open,
                ACTType.SYNC => ObjAction.Sync,
                ACTType.TRIG => ObjAction.Trigger,
                ACTType.FUNC => ObjAction.Func,
                _ => given,
            };
        }
        return status;
    }

    /// <summary>A cast start; refused while a record waits and <paramref name="actMode"/> is false.</summary>
    public bool SetStartCast(IEntity caster, WeaponData weapon, IAction config, IObj? target, bool actMode)
    {
        if (Acting && !actMode)
            return false;
        Acting = actMode;
        Obj = caster;
        SetActionStatus(config.type, target, ObjAction.StartCast);
        SetCast(weapon, config.id, target);
        return true;
    }

    public void SetLookTarget(IEntity caster, WeaponData weapon, IAction config, IObj? target)
    {
        Acting = false;
        Obj = caster;
        status = ObjAction.NewTarget;
        SetCast(weapon, config.id, target);
    }

    public void SetCastSuccess(IEntity caster, WeaponData weapon, int actionId, ACTType type, IObj? target)
    {
        Acting = true;
        Obj = caster;
        SetActionStatus(type, target, ObjAction.CastSuccess);
        SetCast(weapon, actionId, target);
    }

    public void SetHitTarget(IEntity caster, WeaponData weapon, int actionId, IObj? target, Vector shift)
    {
        Acting = true;
        Obj = caster;
        status = ObjAction.HitTarget;
        SetCast(weapon, actionId, target);
        vShift = new NWVector { pos = shift, forward = vNext.forward };
    }

    /// <summary>A cancelled cast; refused while a record waits.</summary>
    public bool SetCancelCast(IEntity caster, int actionId) => SetEndCast(caster, actionId, ObjAction.CancelCast);

    /// <summary>A stopped cast; refused while a record waits.</summary>
    public bool SetStopCast(IEntity caster, int actionId) => SetEndCast(caster, actionId, ObjAction.StopCast);

    private bool SetEndCast(IEntity caster, int actionId, ObjAction end)
    {
        if (Acting)
            return false;
        Acting = true;
        Obj = caster;
        status = end;
        SetCast(WeaponData.Empty, actionId, null);
        return true;
    }
}
