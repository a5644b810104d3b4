/*
 * Drives an item's own animator from its owner's action events and switches its physics as it is
 * picked up and put down. OnAttach hands the item over to its holder and OnDetach reverses the
 * physics part. Between them the action handlers set the animator's RELEASE flag and its STOP and
 * BREAK triggers, and OnActionStart clears what the previous action left behind. An item without
 * an animator ignores the action events.
 */
using System.Collections;
using OstraEngine;

namespace World.View;

/// <summary>An item attached to a human: it plays its own animations along with its owner's actions.</summary>
public class AffixView : MonoBehavior
{
    public Animator? m_Anim;
    public Renderer? m_Skin;

    public Renderer? skin
    {
        get
        {
            // The search includes inactive children and its result is kept, so it is repeated only
            // while no renderer is held.
            if (!m_Skin)
                m_Skin = SceneObject.GetComponentInChildren<Renderer>(true);
            return m_Skin ? m_Skin : null;
        }
    }

    /// <summary>
    /// With the collider off and the body kinematic, physics neither pushes the item nor lets it
    /// fall while it is held.
    /// </summary>
    public void OnAttach()
    {
        if (SceneObject.GetComponent<Collider>() is { } col && col)
            col.Enabled = false;
        if (SceneObject.GetComponent<Rigidbody>() is { } body && body)
            body.IsKinematic = true;
        if (m_Anim)
        {
            m_Anim!.Rebind();
            AnimTools.ResetParamaters(m_Anim);
        }
    }

    public void OnDetach()
    {
        if (SceneObject.GetComponent<Collider>() is { } col && col)
            col.Enabled = true;
        if (SceneObject.GetComponent<Rigidbody>() is { } body && body)
            body.IsKinematic = false;
    }

    public void DelayShow(float delay)
    {
        if (delay > 0f)
            StartRoutine(Show(delay));
    }

    private IEnumerator Show(float delay)
    {
        cachedTransform.LocalScale = Vector3.Zero;
        yield return new WaitForSeconds(delay);
        // The item may be gone once the wait is over. The scale comes back as one, not as the
        // value it had before.
        if (this)
            cachedTransform.LocalScale = Vector3.One;
    }

    /// <summary>The part of a motion name between its first and last underscore, or null.</summary>
    public static string? AffixMotion(string? motion)
    {
        if (motion == null)
            return null;
        // For "atk_reload_01" the underscores are at 3 and 10, so the six characters from 4 give
        // "reload". A name with one underscore or none gives null, and OnActionStart then plays no
        // state.
        var first = motion.IndexOf('_', StringComparison.Ordinal);
        var last = motion.LastIndexOf('_');
        return first >= 0 && first < last ? motion.Substring(first + 1, last - first - 1) : null;
    }

    public void OnActionStart(IEntity entity, IAction action)
    {
        if (!m_Anim)
            return;
        m_Anim!.ResetTrigger(AnimParams.BREAK);
        m_Anim.ResetTrigger(AnimParams.STOP);
        m_Anim.SetBool(AnimParams.RELEASE, false);
        if (AffixMotion(action.motion) is { } state)
            m_Anim.Play(state);
    }

    public void OnActionSuccess(IEntity entity, IAction action)
    {
        if (m_Anim && action.oper == ACTOper.Charged)
            m_Anim!.SetBool(AnimParams.RELEASE, true);
    }

    public void OnActionStop(IEntity entity, IAction? action)
    {
        if (m_Anim)
            m_Anim!.SetTrigger(AnimParams.STOP);
    }

    public void OnActionBreak(IEntity entity)
    {
        // Once RELEASE is set the charged motion is already being let go, so a break no longer
        // interrupts it.
        if (m_Anim && !m_Anim!.GetBool(AnimParams.RELEASE))
            m_Anim.SetTrigger(AnimParams.BREAK);
    }
}
