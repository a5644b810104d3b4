/*
 * Moves a role and guards which moves and actions its state machine accepts. MoveTo and
 * MoveTowards only record a wish: a point or a direction, plus a rate. On each OnUpdate,
 * UpdatePosition turns that into a destination, then publishes it for a local role or steps the
 * position of a remote one. The shifting rate scales the speed and is reset or recomputed by
 * attribute changes and starting actions. InitFSM builds the transition table that decides, for
 * local roles, whether an event such as ENTER_MOVE succeeds.
 */
using Tessel.HFSM;

namespace World;

/// <summary>
/// A turner that moves toward a point or along a direction, at its Move attribute times a shifting rate (1 walking,
/// below 1 sneaking) times a moving rate. Local roles are moved by their view; the logic glides remote ones.
/// </summary>
public class Role : TurnObj, IMovable
{
    /// <summary>
    /// Selects how m_MovingPos is read: a unit direction when true, a point to reach when false.
    /// </summary>
    protected bool m_Towards;
    protected float m_MovingRate;
    protected Vector m_MovingPos;
    protected Vector m_MoveTarget;
    /// <summary>
    /// Direction of the current step; zero means no movement, and turnForward then falls back to
    /// the look direction.
    /// </summary>
    protected Vector m_MoveForward;
    private float m_ShiftRate;
    private bool m_Stealth;
    public int stealthFrame;
    public bool visible;
    /// <summary>
    /// Where the role is heading, worked out again from m_MovingPos on each UpdatePosition.
    /// </summary>
    protected Vector m_Destina;

    /// <summary>Breaks and drops an action that may not move when a move starts.</summary>
    public static readonly StateTransfer OnEnterMove = (context, src, dst) =>
    {
        var actor = (IActor)context;
        var content = actor.Content;
        var action = content.action;
        if (action != null && action.mode != ACTMode.FreeMove)
            ObjectExt.BreakAction(actor);
        var template = content.template;
        if (template != null && template.mode != ACTMode.FreeMove)
            content.Uninit(ACTOper.OneShot);
    };

    /// <summary>
    /// Needs pos, L and the Move state set up beforehand: the position is copied into the targets,
    /// and the shiftingRate setter notifies L. A local role starts in direction mode and a remote
    /// one in point mode, both with their destination at pos.
    /// </summary>
    public void InitRole()
    {
        m_Towards = IsLocal();
        m_MovingRate = 0;
        m_MovingPos = pos;
        m_Destina = pos;
        m_MoveTarget = pos;
        shiftingRate = 1;
        visible = true;
    }

    public Vector moveTarget
    {
        get => m_MoveTarget;
        set => m_MoveTarget = value;
    }

    public bool stealth
    {
        get => m_Stealth;
        set => m_Stealth = value;
    }

    public Vector destination => m_Destina;

    public bool autoMove => !m_Towards;

    public virtual bool movable => true;

    public float movingRate => m_MovingRate;

    public override Vector turnForward
    {
        get => m_MoveForward != Vector.zero ? m_MoveForward : m_LookForward;
        set => base.turnForward = value;
    }

    public virtual float shiftingRate
    {
        get => m_ShiftRate;
        set
        {
            // An equal value ends here, so neither the event nor the notification is repeated.
            if (Math.IsEqual(value, m_ShiftRate))
                return;
            // Sneaking and acting exclude each other: a rate below 1 first asks the machine to
            // leave the action.
            if (value < 1)
                OnEvent((int)EVENT.LEAVE_ACTION);
            // Called before the field changes, so a listener gets the new rate as argument and can
            // still read the old one from the property.
            L.ShiftRateChange(this, value);
            m_ShiftRate = value;
        }
    }

    public virtual float GetShiftingSpeed() => GetAttr(ATTR.Move) * shiftingRate;

    public virtual float GetMovingSpeed()
    {
        // Example: Move 4, shifting rate 0.5 and moving rate 1 give 2. Results under the threshold
        // count as standing still.
        var s = GetShiftingSpeed() * m_MovingRate;
        return s < CVar.MOVE_SPEED_DIFF ? 0 : s;
    }

    public bool IsMoveing() => m_MovingRate > 0;

    public virtual void MoveTo(Vector pos, float rate)
    {
        m_Towards = false;
        m_MovingPos = pos;
        // A rate of 0 or less keeps the previous one, so the point can be changed without changing
        // the speed.
        if (rate > 0)
            m_MovingRate = rate;
    }

    public virtual void MoveTowards(Vector direction, float rate)
    {
        if (direction == Vector.zero)
            return;
        // The state machine must accept the move before any field changes; a refusal leaves the
        // former movement running.
        if (!OnEvent((int)EVENT.ENTER_MOVE))
            return;
        m_Towards = true;
        m_MovingRate = rate;
        var d = direction.normalized;
        m_MovingPos = d;
        turnForward = d;
    }

    public virtual void WarpAt(Vector newPos)
    {
        // The heading must be taken before pos is overwritten. In point mode the look direction
        // follows it too, while in direction mode it stays as MoveTowards set it.
        var d = Vector.R((newPos - pos).normalized, 1000f);
        m_MoveForward = d;
        if (!m_Towards && d != Vector.zero)
            m_LookForward = d;
        pos = newPos;
    }

    /// <summary>
    /// The sign tells to which side the role has to turn; it is 0 when the two directions are
    /// parallel or opposite.
    /// </summary>
    public virtual float TurnDirect() => Vector.Cross(forward, turnForward).y;

    public virtual void StopMoving()
    {
        // Collapses the targets onto pos, so the next UpdatePosition finds nothing to do. In
        // direction mode the zero rate also keeps m_MovingPos, now a point, from being used as a
        // direction.
        m_MovingRate = 0;
        m_MovingPos = pos;
        m_Destina = pos;
        m_MoveForward = Vector.zero;
        m_MoveTarget = pos;
        L.ObjMoving(this, null);
    }

    public virtual void UpdatePosition()
    {
        if (m_Towards)
            m_Destina = m_MovingRate > 0 ? pos + m_MovingPos * 3f : pos;
        else
            m_Destina = m_MovingPos;

        // The view changes a local role's pos, so only the destination is published here. On
        // arrival StopMoving clears the rate, so later frames return without notifying again.
        if (IsLocal())
        {
            if (m_Destina == pos)
            {
                if (m_MovingRate > 0)
                    StopMoving();
                return;
            }
            L.ObjMoving(this, null);
            return;
        }

        // A riding role is not glided by itself.
        if (vehicle != null)
            return;
        if (m_Destina == pos)
        {
            m_MoveForward = Vector.zero;
            return;
        }
        var speed = GetMovingSpeed();
        // The floor keeps a remote role creeping to its destination even when its speed reads 0,
        // for example after MoveTo without a rate.
        if (speed < 0.1f)
            speed = 0.1f;
        var current = pos;
        // The step is limited to the remaining distance, so the role lands exactly on the
        // destination and the equality test above can end the glide.
        var next = Vector.MoveTowards(current, m_Destina, speed * CVar.FRAME_TIME);
        m_MoveForward = (next - current).normalized;
        pos = next;
        L.ObjMoving(this, null);
    }

    public override bool IsVisible(IObj by)
    {
        if (!visible)
            return false;
        if (!stealth)
            return true;
        // A stealthed role is seen by its own camp only; without an observer it is unseen.
        return by != null && by.camp == camp;
    }

    public override bool IsSelectable(IObj by)
    {
        // Unlike visibility, stealth here blocks selection for the own camp as well.
        if (!visible || stealth)
            return false;
        return base.IsSelectable(by);
    }

    public override void OnAttrChanged(int attrId, float oldValue, float newValue)
    {
        base.OnAttrChanged(attrId, oldValue, newValue);
        if (attrId != (int)ATTR.Sneak && attrId != (int)ATTR.Move)
            return;
        var sneak = GetAttr(ATTR.Sneak);
        // Only a role already below full rate gets a new sneak rate; a walking one stays at 1, and
        // losing the Sneak value ends sneaking.
        if (sneak > 0 && shiftingRate < 1)
            shiftingRate = SneakRate();
        else
            shiftingRate = 1;
    }

    /// <summary>Sneak over Move; 1 when Move is 0, which would give no number.</summary>
    public float SneakRate()
    {
        var move = GetAttr(ATTR.Move);
        if (Math.IsEqual(move, 0))
            return 1;
        // Example: Sneak 2 over Move 4 gives 0.5, and multiplied by Move in GetShiftingSpeed it
        // yields the Sneak speed of 2 again.
        return GetAttr(ATTR.Sneak) / move;
    }

    public override void OnEnterConfine()
    {
        base.OnEnterConfine();
        StopMoving();
    }

    public override void OnAction(IAction action, IObj? target, ActProc proc)
    {
        base.OnAction(action, target, proc);
        // Starting an action ends sneaking.
        if (proc == ActProc.Start)
            shiftingRate = 1;
    }

    public override bool OnEvent(int eventId)
    {
        // Events up to ENTER_SEEK are refused while the running action cannot be broken. Those
        // with higher ids skip that test, so the numeric order of EVENT matters.
        if (eventId > (int)EVENT.ENTER_SEEK)
            return base.OnEvent(eventId);
        return ObjectExt.IsBreakable(this, null) && base.OnEvent(eventId);
    }

    public override void OnUpdate()
    {
        // Moves first, so the base update works with this frame's position.
        UpdatePosition();
        base.OnUpdate();
    }

    public override void OnStop()
    {
        base.OnStop();
        StopMoving();
    }

    public override void InitFSM()
    {
        // The table below is for local roles; remote ones keep the simpler base setup.
        if (!IsLocal())
        {
            base.InitFSM();
            return;
        }
        var g = L.G;
        BaseState idle = g.IDLE, move = g.MOVE, seek = g.SEEK, act = g.ACTION, interact = g.INTERACT;
        fsm.AddState(idle);
        fsm.AddState(move);
        fsm.AddState(seek);
        fsm.AddState(act);
        fsm.AddState(interact);
        // States entered from idle are pushed on top of it, and moves, actions and interactions
        // then replace one another. OnEnterMove runs when a move starts from idle, action or
        // interaction, but not from move to move, so a change of direction does not break
        // anything.
        Add(EVENT.ENTER_MOVE, idle, move, TransType.PUSH, OnEnterMove);
        Add(EVENT.ENTER_ACTION, idle, act, TransType.PUSH, null);
        Add(EVENT.ENTER_GATHER, idle, interact, TransType.PUSH, null);
        Add(EVENT.ENTER_MOVE, move, move, TransType.SET, null);
        Add(EVENT.ENTER_ACTION, move, act, TransType.SET, null);
        Add(EVENT.ENTER_GATHER, move, interact, TransType.SET, null);
        Add(EVENT.ENTER_MOVE, act, move, TransType.SET, OnEnterMove);
        Add(EVENT.ENTER_GATHER, act, interact, TransType.SET, OnActionBreak);
        Add(EVENT.ENTER_ACTION, act, act, TransType.SET, null);
        // Seek is pushed over the action or interaction and popped by ENTER_MOVE or LEAVE_ACTION,
        // which uncovers the state beneath.
        Add(EVENT.ENTER_SEEK, act, seek, TransType.PUSH, null);
        Add(EVENT.ENTER_MOVE, interact, move, TransType.SET, OnEnterMove);
        Add(EVENT.ENTER_ACTION, interact, act, TransType.SET, OnActionBreak);
        Add(EVENT.ENTER_GATHER, interact, interact, TransType.SET, null);
        Add(EVENT.ENTER_SEEK, interact, seek, TransType.PUSH, null);
        Add(EVENT.ENTER_MOVE, seek, move, TransType.POP, null);
        Add(EVENT.LEAVE_ACTION, seek, null, TransType.POP, null);
        Add(EVENT.LEAVE_MOVE, move, null, TransType.SET, null);
        Add(EVENT.LEAVE_ACTION, act, null, TransType.SET, null);
        Add(EVENT.LEAVE_ACTION, interact, null, TransType.SET, null);
        // Breaking differs from leaving in the OnActionBreak transfer that runs with it.
        Add(EVENT.BREAK_ACTION, act, null, TransType.SET, OnActionBreak);
        Add(EVENT.BREAK_ACTION, interact, null, TransType.SET, OnActionBreak);
        // Started last, when the states and transitions are registered.
        fsm.Startup(idle);
    }

    private void Add(EVENT evt, BaseState src, BaseState? dst, TransType type, StateTransfer? transfer) =>
        fsm.AddEvent((int)evt, src, dst, type, transfer);
}
