/*
 * Carries a driver and a trunk object along with a body that eases its speed instead of jumping to
 * it. MoveTowards and StopMoving only record the wanted rate and direction; UpdatePosition then
 * eases the moving rate toward that rate, and UpdateForward turns the body. A change of pos or
 * forward recomputes the pivot and drags the trunk and the seated passengers with it. InitVehicle
 * has to run first, because it sets the local flag without which UpdatePosition does no easing.
 */
using System.Collections.Generic;

namespace World;

/// <summary>
/// A role that others ride: numbered seats (seat 1 drives), a smoothed moving rate that follows the driver's wanted
/// rate, slower turning, a trunk object that travels with it, and passengers carried along.
/// </summary>
public class Vehicle : Role, IParentEntity, IVehicleEntity
{
    private IObj? m_Child;
    private readonly int m_MannedNumber = 1;
    private int m_DriverObjId;
    private int m_Dir = 1;
    public bool drifting;
    public Vector m_DriftForward;
    public int m_DriftSide;
    private float m_SpeedRate;
    /// <summary>
    /// The rate of change that SmoothDamp keeps from one frame to the next; clearing it midway
    /// would make the speed jerk.
    /// </summary>
    private float m_CurrRate;
    private float m_LerpTime;
    private float m_AngularDamping = 1;
    private readonly float m_MaxAngularRate = 0.2f;
    private readonly float m_MinAngularRate = 0.2f;
    private readonly float m_DriftMinShiftRate = 0.3f;
    private readonly float m_DriftMinAngularRate = 0.2f;
    private bool local;
    private IObj? m_Driver;
    private readonly SortedDictionary<int, IObj> m_Passengers = new();

    public void InitVehicle(bool local)
    {
        this.local = local;
        m_Coord = pos + forward;
        // Finds a trunk that was created before the vehicle. One created later attaches itself
        // through LinkToParent, which uses the same id offset, so either order of creation works.
        childObj = L.FindById(id + CVar.GEN_UNIT_ID, false);
    }

    public IObj? childObj
    {
        get => m_Child;
        set
        {
            if (ReferenceEquals(value, m_Child))
                return;
            m_Child = value;
            // Placed at once, since SyncTrunkPos runs only when the vehicle's own pos or forward
            // changes.
            if (value != null)
                value.pos = pos;
        }
    }

    public override Vector pos
    {
        get => base.pos;
        set
        {
            if (value == base.pos)
                return;
            base.pos = value;
            // The pivot lies half the body length ahead of the position: a size.z of 4 puts it 2
            // units along forward. It must be set before SyncTrunkPos, which places passengers at
            // coord.
            m_Coord = value + forward * (size.z * 0.5f);
            SyncTrunkPos();
        }
    }

    public override Vector forward
    {
        get => base.forward;
        set
        {
            if (value == base.forward)
                return;
            base.forward = value;
            m_Coord = value * (size.z * 0.5f) + pos;
            SyncTrunkPos();
        }
    }

    public override Vector size
    {
        get => base.size;
        set
        {
            if (value == base.size)
                return;
            base.size = value;
            m_Coord = pos + forward * (value.z * 0.5f);
        }
    }

    private void SyncTrunkPos()
    {
        if (m_Child != null)
            m_Child.pos = pos;
        var seated = m_Passengers.Count;
        for (var seat = 1; seat <= seated; seat++)
        {
            if (!m_Passengers.TryGetValue(seat, out var passenger))
                continue;
            passenger.pos = coord;
            if (passenger is TurnObj turner)
                turner.forward = forward;
            // The wanted direction is moved too, or the role's own turning would pull it back to
            // where it looked before.
            if (passenger is Role role)
                role.turnForward = forward;
        }
    }

    public override bool IsLocal() => local;

    public override bool movable => m_DriverObjId > 0;

    public IObj? driver => m_Driver;

    public int DriverObjId => m_DriverObjId;

    public int objCount => m_Passengers.Count;

    public IObj? this[int seat] => m_Passengers.TryGetValue(seat, out var passenger) ? passenger : null;

    public bool IsPassenger(IObj obj)
    {
        foreach (var passenger in m_Passengers.Values)
        {
            if (ReferenceEquals(passenger, obj))
                return true;
        }
        return false;
    }

    public IObj? GetDriver() => m_Passengers.Count > 0 ? this[1] : null;

    public float SpeedRate
    {
        get => m_SpeedRate;
        set => m_SpeedRate = value;
    }

    public void Boarding(IObj passenger, int sit)
    {
        if (sit != 0)
            RideOn(passenger, 1);
        else
            RideDown(passenger.id);
    }

    public bool RideOn(IObj obj, int sitIdx)
    {
        if (sitIdx > m_MannedNumber)
            return false;
        // A seat held by another id is refused, while the same id may take its seat again and
        // replaces the stored object.
        if (m_Passengers.TryGetValue(sitIdx, out var seated) && seated.id != obj.id)
            return false;
        m_Passengers[sitIdx] = obj;
        obj.pos = pos;
        if (obj is IEntity entity)
            entity.forward = forward;
        if (sitIdx == 1)
        {
            m_Driver = obj;
            m_DriverObjId = obj.id;
        }
        return true;
    }

    public int RideDown(int objId)
    {
        foreach (var pair in m_Passengers)
        {
            if (pair.Value.id != objId)
                continue;
            // Removing inside the loop works only because the method returns before the enumerator
            // moves on; another step would throw. The freed seat number is returned, and 0 means
            // that nobody had the id.
            m_Passengers.Remove(pair.Key);
            if (pair.Key == 1)
            {
                m_Driver = null;
                m_DriverObjId = 0;
            }
            return pair.Key;
        }
        return 0;
    }

    // A vehicle does not turn toward its moving direction; the direction it turns to is the one it moves along.
    public override Vector turnForward
    {
        get => m_LookForward;
        set
        {
            var v = Vector.R(value.normalized, 1000f);
            base.turnForward = v;
            m_MoveForward = v;
        }
    }

    public override void MoveTowards(Vector direction, float rate)
    {
        if (direction == Vector.zero || drifting)
            return;
        // The event has to be accepted before any state changes, so a refused move leaves the old
        // rate and direction in force.
        if (!OnEvent((int)EVENT.ENTER_MOVE))
            return;
        m_Towards = true;
        m_SpeedRate = rate;
        turnForward = direction.normalized;
    }

    // Rolls out: the wanted rate drops to 0 and the smoothing brings the moving rate down.
    public override void StopMoving()
    {
        m_SpeedRate = 0;
        if (drifting)
            return;
        // The rate is put back after the base call, so that UpdatePosition can still ease it down
        // from its present value.
        var rate = m_MovingRate;
        base.StopMoving();
        m_MovingRate = rate;
    }

    public override float GetAngularSpeed()
    {
        var speed = GetMovingSpeed();
        // Slow driving turns more slowly: a speed of 0.5 halves the turn and 0.1 counts as 0.2,
        // while 0, or anything from 1 up, gives the full factor.
        var f = speed > 0 && speed < 1 ? Math.Max(speed, 0.2f) : 1f;
        return GetAttr(ATTR.Turn) * m_AngularDamping * f;
    }

    public override float TurnDirect() => base.TurnDirect() * TurnDamp();

    /// <summary>
    /// From a shifting speed of 1 up, the factor falls as the moving rate grows: 2 at rate 0, 1.25
    /// at 0.5 and 0.5 at 1.
    /// </summary>
    public float TurnDamp() => GetShiftingSpeed() < 1 ? 2 : 2 - m_MovingRate * 1.5f;

    /// <summary>
    /// Computes one frame's turn without applying it. Unlike UpdateForward it ignores holds and
    /// heads for turnForward even in a drift.
    /// </summary>
    public Vector GetNextFowards() =>
        Vector.RotateTowards(forward, turnForward, GetAngularSpeed() * CVar.FRAME_TIME, 1f);

    public override void UpdatePosition()
    {
        if (local)
        {
            // Speeding up is smoothed over 1 second and slowing down over half of that.
            var smoothTime = m_MovingRate < m_SpeedRate ? 1.0f : 0.5f;
            m_MovingRate = OstraEngine.Mathf.SmoothDamp(m_MovingRate, m_SpeedRate, ref m_CurrRate, smoothTime,
                float.PositiveInfinity, CVar.FRAME_TIME);
            if (m_MovingRate > 0)
            {
                // A drift slides sideways, at right angles to forward, with the side chosen by the
                // sign of m_DriftSide. The base call below needs this value and the new rate.
                m_MovingPos = drifting
                    ? Vector.Cross(forward, Vector.up).normalized * m_DriftSide
                    : forward * m_Dir;
            }
            UpdateShiftRate();
        }
        base.UpdatePosition();
    }

    public virtual void UpdateShiftRate()
    {
        if (!drifting)
        {
            var a = m_Dir > 0 ? m_MaxAngularRate : m_MinAngularRate;
            m_AngularDamping = Math.Lerp(a, m_MinAngularRate, shiftingRate);
            return;
        }
        // Both values blend from where they stand now, so the weight applies afresh each frame: at
        // 0 they stay put, and at 1 they reach 0.2 and 0.3.
        m_AngularDamping = Math.Lerp(m_AngularDamping, m_DriftMinAngularRate, m_LerpTime);
        shiftingRate = Math.Lerp(shiftingRate, m_DriftMinShiftRate, m_LerpTime);
        if (m_LerpTime < 1)
            m_LerpTime += CVar.FRAME_TIME;
        if (m_LerpTime > 1)
            m_LerpTime = 1;
    }

    public override void UpdateForward()
    {
        if (!actionable || nHold > 0)
            return;
        // In a drift the body turns to m_DriftForward and steering has no say.
        var wanted = drifting ? m_DriftForward : turnForward * m_Dir;
        if (wanted == Vector.zero || wanted == forward)
            return;
        forward = Vector.RotateTowards(forward, wanted, GetAngularSpeed() * CVar.FRAME_TIME, 1f);
        L.ObjTurning(this, null);
    }
}
