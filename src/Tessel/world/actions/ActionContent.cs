/*
 * Takes one actor's action from request to end. Init stores the requested action as the template,
 * Prepare copies it to m_WillCast and settles the target, Start makes it m_Casting, Success
 * records its cooldown, and Finish empties both cast fields. The template outlives Finish, so the
 * next Prepare can repeat it. Only local actors search for targets and keep cooldowns per action;
 * for others the given target is used and IsCooling is false.
 */
using System.Collections.Generic;

namespace World;

/// <summary>
/// The action slot of one actor: the chosen action, the prepared one and the one in its cast, the target, the weapon
/// and the frame counters that gate casting. All frames are stage frames.
/// </summary>
public class ActionContent
{
    public IActor actor { get; }
    public int gcdFrame { get; set; }
    /// <summary>
    /// 0 means that no ready frame is set.
    /// </summary>
    public int m_ReadyFrame;

    // Made for every actor: a vehicle turns local after construction and then needs it.
    public readonly Dictionary<int, int> m_NextFrames = new();
    public IAction? m_WillCast;
    public IAction? m_Casting;
    public CFG_Weapon? Weapon { get; set; }
    public IAction? template { get; set; }
    public ACTOper oper { get; set; }
    public int totalShoot { get; set; }
    public int nShoot { get; set; }
    public IObj? currTarget;
    public IObj? m_SetTarget;
    public bool waiting;
    public bool instanly;
    public int m_WeaponDat = -1;

    public ActionContent(IActor actor)
    {
        this.actor = actor;
    }

    public bool idle => m_Casting == null;
    /// <summary>
    /// Start leaves m_WillCast set and Success clears it, so after Success the slot is neither busy
    /// nor idle until Finish.
    /// </summary>
    public bool busy => m_Casting != null && m_WillCast != null;
    public bool invalid => template == null && m_WillCast == null;
    public IAction? action => m_Casting ?? m_WillCast;
    public IObj? presetTarget => m_SetTarget;

    /// <summary>The cast's target when valid, else the preset one when valid; invalid fields are cleared.</summary>
    public IObj? target
    {
        get
        {
            if (ObjectExt.Valid(ref currTarget) != null)
                return currTarget;
            return ObjectExt.Valid(ref m_SetTarget);
        }
    }

    private int now => actor.L.frameIndex;

    private bool isLocal => actor.IsLocal();

    public void Init(CFG_Weapon? weapon, IAction? newAction, IObj? target, ACTOper oper)
    {
        this.oper = oper;
        if (newAction != null)
        {
            Weapon = weapon;
            var dat = weapon?.dat ?? -1;
            // Another weapon, or none (-1), restarts the readiness and the shot count; the same
            // weapon keeps both.
            if (dat != m_WeaponDat)
            {
                m_ReadyFrame = 0;
                nShoot = 0;
                m_WeaponDat = dat;
            }
            m_SetTarget = target;
            if (isLocal)
            {
                if (m_SetTarget != null)
                    currTarget = m_SetTarget;
                else
                    m_SetTarget = newAction.TargetFor(actor);
            }
        }
        if (ReferenceEquals(newAction, template))
            return;
        // The stop is raised while template still holds the outgoing action. Passing the same
        // action again returns above and raises none.
        if (template != null)
            actor.L.ActionStop(actor, template);
        template = newAction;
    }

    public bool Prepare()
    {
        if (Weapon != null && Weapon.Dura.IsEmpty())
        {
            m_WillCast = null;
            currTarget = null;
            return false;
        }
        // An action already prepared stays unless the template names a different one; a null
        // template does not displace it.
        if (m_WillCast == null || (template != null && !ReferenceEquals(template, m_WillCast)))
        {
            m_WillCast = template;
            if (m_WillCast == null)
                return false;
        }
        // Must come before target is read, because target falls back on the preset one.
        if (!ObjectExt.CanVisible(actor, m_SetTarget))
            m_SetTarget = null;
        var t = target;
        if (isLocal)
        {
            if (t is NullTarget)
            {
                // The NullTarget stays in use when the search finds nothing.
                var auto = m_WillCast.TargetFor(actor);
                if (auto != null)
                    t = auto;
            }
            else if (!ObjectExt.CanVisible(actor, t) || (m_WillCast is CFG_Skill && IsCorpse(t)))
            {
                t = m_WillCast.TargetFor(actor);
            }
        }
        currTarget = t;
        // Without a target a local actor casts only in Loop mode; otherwise the action is dropped
        // and Prepare returns false.
        if (isLocal && currTarget == null && oper != ACTOper.Loop)
            m_WillCast = null;
        return m_WillCast != null;
    }

    // A target that the server has reported dead counts as dead already, so that a repeat does not strike it again
    // while the killing blow is still on its way.
    private static bool IsDead(IObj? t) => ObjectExt.IsNull(t) || !ObjectExt.IsAlive(t) || ObjectExt.IsReportedDead(t);

    // A skill seeks another target in place of a dead unit; an interaction may still be aimed at one.
    private static bool IsCorpse(IObj? t) => t is ILiving && (!t.IsAlive(false) || ObjectExt.IsReportedDead(t));

    public void SetCDFrame(int frame) => gcdFrame = frame;

    /// <summary>
    /// True means that the wait is over, not that it is running: with gcdFrame at 100 it is false
    /// in frame 99 and true in frame 100.
    /// </summary>
    public bool IsCooldown(IObj self) => gcdFrame == 0 || self.L.frameIndex >= gcdFrame;

    public bool SetReady(int frame)
    {
        // The first frame set wins until UnsetReady, Reset or a weapon change clears it.
        if (m_ReadyFrame != 0)
            return false;
        m_ReadyFrame = frame;
        return true;
    }

    public void UnsetReady()
    {
        m_ReadyFrame = 0;
        nShoot = 0;
    }

    /// <summary>
    /// With a ready frame of 120, frame 119 is only preparing, frame 120 is both preparing and
    /// ready, and frame 121 is only ready.
    /// </summary>
    public bool IsPreparing() => m_ReadyFrame >= now;

    public bool IsReady() => now >= m_ReadyFrame && m_ReadyFrame > 0;

    public bool IsCooling(int actionId = -1)
    {
        if (!isLocal)
            return false;
        // -1 asks about the prepared action.
        if (actionId == -1)
        {
            if (m_WillCast == null)
                return false;
            actionId = m_WillCast.id;
        }
        if (actionId <= 0 || !m_NextFrames.TryGetValue(actionId, out var next))
            return false;
        return now < next;
    }

    public IAction? Start(IAction? action)
    {
        // Null starts the prepared action and counts a shot; an action passed in is cast uncounted
        // and leaves m_WillCast alone.
        if (action == null)
        {
            nShoot++;
            totalShoot++;
            action = m_WillCast;
        }
        m_Casting = action;
        return action;
    }

    public void Success()
    {
        // Needs m_Casting, so it must run before Finish. Success in frame 300 with a cooldown of
        // 60 stores 360, and IsCooling holds through frame 359.
        if (isLocal && m_Casting != null)
            m_NextFrames[m_Casting.id] = now + m_Casting.cooldown;
        m_WillCast = null;
    }

    public void Finish()
    {
        if (template == null)
        {
            // m_WeaponDat is kept, so taking up the same weapon again does not restart its ready
            // frame or shot count.
            Weapon = null;
            currTarget = null;
            oper = ACTOper.Auto;
        }
        else if (!ReferenceEquals(template, m_Casting) || IsDead(currTarget))
        {
            // Dropped when another action comes next or the target is dead, so that Prepare
            // settles on a new one; a repeat on a living target keeps it.
            currTarget = null;
        }
        if (IsDead(m_SetTarget))
            m_SetTarget = null;
        m_WillCast = null;
        m_Casting = null;
    }

    /// <summary>
    /// When idle, everything pending is dropped. During a cast of the template only the template
    /// goes, and the cast runs on to Finish. During a cast of another action nothing changes, so
    /// the template still follows it.
    /// </summary>
    public void Uninit(ACTOper oper)
    {
        if (m_Casting == null)
        {
            m_WillCast = null;
            currTarget = null;
        }
        else if (!ReferenceEquals(m_Casting, template))
        {
            return;
        }
        Init(null, null, null, oper);
    }

    public void Cancel()
    {
        // A running cast is not interrupted, since m_Casting stays set.
        Uninit(ACTOper.OneShot);
        m_WillCast = null;
        oper = ACTOper.Auto;
    }

    /// <summary>Clears everything but the remote flags and the remembered weapon id.</summary>
    public void Reset()
    {
        if (template != null)
            actor.L.ActionStop(actor, template);
        gcdFrame = 0;
        m_ReadyFrame = 0;
        m_WillCast = null;
        m_Casting = null;
        Weapon = null;
        template = null;
        oper = ACTOper.Auto;
        totalShoot = 0;
        nShoot = 0;
        currTarget = null;
        m_SetTarget = null;
        m_NextFrames.Clear();
    }

    /// <summary>
    /// Reading target can clear fields that are no longer valid, so even printing this object may
    /// change it.
    /// </summary>
    public override string ToString() => string.Format("动作：{0}；目标：{1}", m_Casting ?? m_WillCast, target);
}
