/*
 * Turns an actor's forward toward a stored wanted direction, one step per OnUpdate of at most the
 * angular speed times the frame time, while a successful action with a usable direction faces its
 * target at once.
 */
namespace World;

/// <summary>An actor that turns smoothly toward a wanted direction.</summary>
public class TurnObj : CActor, ITurnable
{
    private int m_HoldN;
    protected Vector m_LookForward;

    public void InitTurner() => m_LookForward = forward;

    public virtual Vector turnForward
    {
        get => m_LookForward;
        set => m_LookForward = Vector.R(value.normalized, 1000f);
    }

    public virtual float GetAngularSpeed() => GetAttr(ATTR.Turn);

    public int nHold
    {
        get => m_HoldN;
        set
        {
            if (value != m_HoldN)
                m_HoldN = value;
        }
    }

    public virtual void UpdateForward()
    {
        // A hold keeps the wanted direction, so the turn resumes once nHold is back to 0.
        if (!actionable || nHold > 0)
            return;
        var t = turnForward;
        if (t == Vector.zero || t == forward)
            return;
        forward = Vector.RotateTowards(forward, t, GetAngularSpeed() * CVar.FRAME_TIME, 1f);
        L.ObjTurning(this, null);
    }

    public override void OnUpdate()
    {
        UpdateForward();
        base.OnUpdate();
    }

    public override void OnAction(IAction action, IObj? target, ActProc proc)
    {
        base.OnAction(action, target, proc);
        if (proc != ActProc.Success)
            return;
        var d = ObjectExt.CalcForward(this, target);
        if (d != Vector.zero)
        {
            // The setter normalises and rounds d, so forward is then taken from the stored field
            // to match it.
            turnForward = d;
            forward = m_LookForward;
        }
    }
}
