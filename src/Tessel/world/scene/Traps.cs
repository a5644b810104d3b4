/*
 * Turns units crossing a trigger collider into scene reactions. The engine calls OnTriggerEnter
 * and OnTriggerExit on the base class, which check the tag and Authorizing, then pass on to
 * OnTrapEnter or OnTrapExit of the concrete trap. Entry and exit are each checked when they
 * happen, and no count of units inside is kept, so each crossing acts by itself. The door traps
 * build on one another: the two-way door only picks a fade group and leaves the rest to
 * TrapSwitcher.
 */
using System.Collections;
using OstraEngine;
using Tessel;
using Tessel.Tween;
using Tessel.UGUI;
using World.Control;

namespace World.View;

/// <summary>
/// A trap on a trigger collider: a unit tagged "Trigger" walking in or out sets it off when the shared check lets
/// it. Each kind reacts in its own way.
/// </summary>
public abstract class TrapTrigger : MonoBehavior, ITriggerHandler
{
    [Flags]
    public enum Authorize
    {
        Self = 1,
        Team = 2,
        Help = 4,
        Harm = 8,
    }

    protected bool m_Auto;
    /// <summary>
    /// A sum of Authorize flags, or -1 to let every tagged unit through.
    /// </summary>
    protected int m_Authorize = -1;

    public bool auto { get => m_Auto; set => m_Auto = value; }

    public int authorize { get => m_Authorize; set => m_Authorize = value; }

    public abstract void OnTrapEnter(Collider other);

    public abstract void OnTrapExit(Collider other);

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Trigger") && Authorizing(other.SceneObject))
            OnTrapEnter(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Trigger") && Authorizing(other.SceneObject))
            OnTrapExit(other);
    }

    /// <summary>
    /// Decides by camp: Help admits the same side, Harm the other side, and Self admits the player
    /// whatever the camps. With 9 (Self and Harm) the player and units of other camps pass, while a
    /// teammate does not.
    /// </summary>
    public virtual bool Authorizing(SceneObject entrant)
    {
        // Tested before the view lookup, so an open trap also reacts to colliders that belong to
        // no view.
        if (m_Authorize == -1)
            return true;
        var flags = (Authorize)m_Authorize;
        if (entrant.GetComponentInParent<IObjView>(true) is not { obj: { } who } view)
            return false;
        if ((flags & Authorize.Self) != 0 && ObjViewExt.IsPlayerView(view))
            return true;
        int a, b;
        // Automatic traps compare the entrant with the local player; the others compare it with
        // the unit that owns the trap.
        if (m_Auto)
        {
            a = StageCtrl.P?.camp ?? 0;
            b = who.camp;
        }
        else
        {
            // A trap under no view has no owner to compare with, so it refuses. The player
            // admitted by Self has already returned above.
            if (SceneObject.GetComponentInParent<IObjView>(true) is not { obj: { } owner })
                return false;
            a = who.camp;
            b = owner.camp;
        }
        // Camp 0 in b counts as the same side. For an automatic trap and a player of camp 1,
        // entrants of camp 0 or 1 are on the same side and camp 2 is not.
        var same = b == 0 || a == b;
        return same ? (flags & Authorize.Help) != 0 : (flags & Authorize.Harm) != 0;
    }
}

/// <summary>Shows or hides an object while a unit stands inside.</summary>
public class TrapObjectActive : TrapTrigger
{
    private SceneObject? m_Root;
    private bool m_Revert;

    public SceneObject? root { get => m_Root; set => m_Root = value; }

    /// <summary>
    /// Swaps the two states: when false, the object is shown on entry and hidden on exit.
    /// </summary>
    public bool revert { get => m_Revert; set => m_Revert = value; }

    public override void OnTrapEnter(Collider other) => SetEnable(!m_Revert);

    public override void OnTrapExit(Collider other) => SetEnable(m_Revert);

    public void SetEnable(bool value)
    {
        if (m_Root)
            m_Root!.SetActive(value);
    }
}

/// <summary>Tells a script function of the package table when a unit enters or leaves.</summary>
public class TrapLuaEvent : TrapTrigger
{
    private string m_LuaScript = "";
    private string m_Method = "";

    public override void OnTrapEnter(Collider other) => CallLuaEvent(other, true);

    public override void OnTrapExit(Collider other) => CallLuaEvent(other, false);

    public void CallLuaEvent(Collider other, bool entering)
    {
        // Uses the shared Lua state if there is one, else the state behind the stage's package
        // table; with neither, the event is dropped.
        var L = DataUtil.lua;
        if (L == IntPtr.Zero && StageCtrl.Instance is not null && StageCtrl.LT is { } table)
            L = table.GetState();
        if (L == IntPtr.Zero)
            return;
        // The stack height is remembered and restored at the end, so whatever the lookup pushed is
        // removed whether or not it found a function.
        var top = LuaExt.GetTop(L);
        LuaIndexPush.GetGlobal(L, "PKG", m_LuaScript, m_Method);
        if (LuaExt.IsFunction(L, -1))
        {
            // The arguments must be pushed between BeginPCall and ExecPCall, in the order the
            // script receives them: the entering object, then true for entry or false for exit.
            // The 2 and 0 are the argument and result counts.
            var handler = CallAPI.BeginPCall(L);
            LuaExt.PushLightUserData(L, other.SceneObject);
            LuaExt.PushBoolean(L, entering);
            CallAPI.ExecPCall(L, 2, 0, handler);
        }
        LuaExt.SetTop(L, top);
    }
}

/// <summary>Cross-fades an animator to one state on entry and another on exit.</summary>
public class TrapPlayAnim : TrapTrigger
{
    private Animator? m_Anim = null;
    private string m_EnterState = "";
    private string m_ExitState = "";

    public override void OnTrapEnter(Collider other)
    {
        // The blend takes 0.25 seconds whatever the length of the states.
        if (m_Anim)
            m_Anim!.CrossFadeInFixedTime(m_EnterState, 0.25f);
    }

    public override void OnTrapExit(Collider other)
    {
        if (m_Anim)
            m_Anim!.CrossFadeInFixedTime(m_ExitState, 0.25f);
    }
}

/// <summary>Hides renderers while keeping their shadows.</summary>
public class TrapRendererEnable : TrapTrigger
{
    private Renderer?[] m_Rdrs = [];
    private bool m_Revert = false;
    private int m_PropId = 0;

    /// <summary>
    /// Null is stored as an empty array, so SetEnable can loop without a check.
    /// </summary>
    public Renderer?[] renderers { get => m_Rdrs; set => m_Rdrs = value ?? []; }

    public int propId => m_PropId;

    public override void OnTrapEnter(Collider other) => SetEnable(!m_Revert);

    public override void OnTrapExit(Collider other) => SetEnable(m_Revert);

    /// <summary>
    /// True draws the renderer with its shadow, false leaves the shadow alone. Unless reverted, the
    /// renderers are therefore visible while a unit is inside.
    /// </summary>
    public void SetEnable(bool value)
    {
        foreach (var r in m_Rdrs)
            if (r)
                r!.ShadowCastingMode = value ? ShadowCastingMode.On : ShadowCastingMode.ShadowsOnly;
    }
}

/// <summary>Fades the alpha of renderers on entry and back on exit.</summary>
public class TrapRendererVisible : TrapTrigger
{
    private string m_Prop = "_Color";
    private Renderer?[] m_Rdrs = [];
    private float m_EnterAlpha = 0f;
    private float m_ExitAlpha = 1f;
    private float m_Duration = 0f;
    private int m_PropId;

    public Renderer?[] renderers { get => m_Rdrs; set => m_Rdrs = value ?? []; }

    public float enterAlpha { get => m_EnterAlpha; set => m_EnterAlpha = value; }

    public float exitAlpha { get => m_ExitAlpha; set => m_ExitAlpha = value; }

    public float duration { get => m_Duration; set => m_Duration = value; }

    protected override void OnEnable()
    {
        // The property id must be known before SetAlpha uses it. The renderers then start at the
        // exit alpha, as if nobody were inside.
        m_PropId = Shader.PropertyToID(m_Prop);
        SetAlpha(m_ExitAlpha);
    }

    public override void OnTrapEnter(Collider other) => StartRoutine(Fading(m_ExitAlpha, m_EnterAlpha));

    public override void OnTrapExit(Collider other) => StartRoutine(Fading(m_EnterAlpha, m_ExitAlpha));

    /// <summary>
    /// A duration of 0 skips the loop and sets the end value at once, so nothing is divided by 0.
    /// Fading from 1 to 0 over 0.5 seconds shows 0.5 at 0.25 seconds.
    /// </summary>
    private IEnumerator Fading(float from, float to)
    {
        for (var t = 0f; t < m_Duration; t += Time.DeltaTime)
        {
            SetAlpha(Mathf.Lerp(from, to, t / m_Duration));
            yield return null;
        }
        // The loop ends before its ratio reaches 1, so the exact end value is set here.
        SetAlpha(to);
    }

    public void SetAlpha(float alpha)
    {
        foreach (var r in m_Rdrs)
        {
            if (!r)
                continue;
            var c = MeshTools.GetColor(r, m_PropId);
            // Four zeros are taken as no colour set on the renderer, and the material's colour is
            // used instead. Otherwise the tint would turn black, since only alpha is replaced
            // below.
            if (c == new Color(0f, 0f, 0f, 0f) && r!.SharedMaterial is { } m)
                c = m.GetColor(m_PropId);
            c.A = alpha;
            MeshTools.SetColor(r, m_PropId, c);
        }
    }
}

/// <summary>A door: opening plays its fades forward with the door sound, closing plays them back.</summary>
public class TrapSwitcher : TrapTrigger
{
    private SceneObject? m_Trap;
    private EntityView? m_View;
    private TqTweener? m_EnterTw;
    private TqTweener? m_ExitTw;
    protected FadeGroup m_FadeGroup = FadeGroup.In;

    public SceneObject? trap { get => m_Trap; set => m_Trap = value; }

    public FadeGroup fadeGroup => m_FadeGroup;

    public override void OnTrapEnter(Collider other)
    {
        // A second unit entering while the door is opening neither restarts the fade nor repeats
        // the sound. Closing has its own tween, so it does not block an opening.
        if (m_EnterTw?.IsTweening() == true)
            return;
        m_EnterTw = FadeTool.DOFade(m_Trap, m_FadeGroup, false, true);
        DoorSound(1f);
    }

    public override void OnTrapExit(Collider other)
    {
        if (m_ExitTw?.IsTweening() == true)
            return;
        m_ExitTw = FadeTool.DOFade(m_Trap, m_FadeGroup, false, false);
        DoorSound(0f);
    }

    /// <summary>
    /// Takes 1 for opening and 0 for closing. The door stays silent without an entity or without a
    /// "footstep" entry in its data.
    /// </summary>
    private void DoorSound(float open)
    {
        if (!m_View)
            m_View = SceneObject.GetComponentInParent<EntityView>(true);
        if (m_View is not { entity: { } entity })
            return;
        var data = entity.Data;
        var name = data?.GetExtend("footstep");
        if (string.IsNullOrEmpty(name))
            return;
        var emitter = FMODMgr.Play(name, cachedTransform.Parent, true);
        if (emitter is null)
            return;
        emitter.SetParam("doorOpen", open);
        // Data cannot be null here, because the sound name was read from it. A material of 0 sends
        // no parameter.
        if (data!.bodyMat > 0)
            emitter.SetParam("showType", data.bodyMat);
    }

    protected override void OnDisable()
    {
        // Forgetting the view makes the next sound look up the parent again, in case the door has
        // been moved.
        m_View = null;
        m_EnterTw = null;
        m_ExitTw = null;
    }
}

/// <summary>A door that opens away from the side it is entered from.</summary>
public class BidirectionalDoorSwitcher : TrapSwitcher
{
    public override void OnTrapEnter(Collider other)
    {
        // The sign of the cross product's Y tells the side. With forward (0, 0, 1), a unit on the
        // +X side gives a positive Y and picks Out, one on the -X side picks In, and one straight
        // ahead gives 0 and picks Out. The group stays set, so the exit fade uses the one chosen
        // on entry.
        var d = (other.Transform.Position - cachedTransform.Position).Normalized;
        var c = Vector3.Cross(cachedTransform.Forward, d);
        m_FadeGroup = c.Y < 0f ? FadeGroup.In : FadeGroup.Out;
        base.OnTrapEnter(other);
    }
}
