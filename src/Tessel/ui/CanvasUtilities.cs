using OstraEngine;
using Tessel.Tween;

namespace Tessel.UGUI;

/// <summary>Pushes one colour to every graphic below it, collected when enabled; the colour is tweenable.</summary>
public class ColorGroup : MonoBehavior, ITweenable
{
    public Color m_Color = Color.White;
    public Graphic[] m_Graphics = [];

    public Color color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            foreach (var graphic in m_Graphics)
            {
                if (graphic)
                    graphic.Color = value;
            }
        }
    }

    protected override void OnEnable() => m_Graphics = SceneObject.GetComponentsInChildren<Graphic>();

    public TqTweener? Tween(object? from, object? to, float duration)
    {
        if (to is not Color target)
            return null;
        var tween = TqTween.Tween(this, () => m_Color, c => color = c, target, duration).SetTag(this);
        if (from is Color start)
        {
            color = start;
            tween.StartFrom(start);
        }
        return tween;
    }
}

/// <summary>Copies the alpha of the canvas group that governs it into another canvas group.</summary>
public class CanvasAlpha : MonoBehavior, ICanvasGroupHandler
{
    public CanvasGroup? m_CanvasGroup;

    protected override void OnEnable() => OnCanvasGroupChanged();

    protected override void LateUpdate() => OnCanvasGroupChanged();

    public void OnCanvasGroupChanged()
    {
        if (m_CanvasGroup is not null && m_CanvasGroup && UGUITools.FindCanvasGroup(this) is { } governing)
            m_CanvasGroup.Alpha = governing.Alpha;
    }
}

/// <summary>Hides a three-dimensional object shown in the UI, by its layer, while the UI around it is not fully opaque.</summary>
public class ObjectVisible : MonoBehavior, ICanvasGroupHandler
{
    public SceneObject? target;
    public int m_Layer = -1;
    private float m_SeenAlpha = -1f;

    public void SetUITarget(SceneObject? obj)
    {
        target = obj;
        if (obj is not null)
            m_Layer = obj.Layer;
        Evaluate();
    }

    public void UnsetUITarget() => target = null;

    protected override void OnEnable()
    {
        if (target is not null && target && target.Layer != LAYERS.iInvisible)
            m_Layer = target.Layer;
        Evaluate();
    }

    // Fades change a group's alpha without telling: a changed alpha is looked at once a frame.
    protected override void LateUpdate()
    {
        if (UGUITools.FindCanvasGroup(this) is { } group && group.Alpha != m_SeenAlpha)
            Evaluate();
    }

    public void OnCanvasGroupChanged() => Evaluate();

    private void Evaluate()
    {
        if (m_Layer < 0 || target is null || !target || UGUITools.FindCanvasGroup(this) is not { } group)
            return;
        m_SeenAlpha = group.Alpha;
        if (group.Alpha == 1f)
            GoTools.SetLayerRecursively(target, m_Layer);
        else if (target.Layer == m_Layer)
            GoTools.SetLayerRecursively(target, LAYERS.iInvisible);
    }
}

/// <summary>Dims a disabled widget: its graphic's canvas group, or else its colour, takes the disabled alpha.</summary>
public class AlphaOnDisable : MonoBehavior, IStateTransition
{
    public float m_Alpha = 0.5f;

    public void OnStateTransition(SelectingState state, bool instant)
    {
        if (StateTarget.Of(this) is not { } graphic)
            return;
        var alpha = state == SelectingState.Disabled ? m_Alpha : 1f;
        if (graphic.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
            return;
        }
        var c = graphic.Color;
        c.A = alpha;
        graphic.Color = c;
    }
}

/// <summary>Recolours a disabled widget's graphic.</summary>
public class ColorOnDisable : MonoBehavior, IStateTransition
{
    public Color m_Color = Color.White;
    public Color m_DisabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    public void OnStateTransition(SelectingState state, bool instant)
    {
        if (StateTarget.Of(this) is { } graphic)
            graphic.Color = state == SelectingState.Disabled ? m_DisabledColor : m_Color;
    }
}

/// <summary>Greys a disabled widget's graphic through the grey-scale material pairs.</summary>
public class GrayscaleOnDisable : MonoBehavior, IStateTransition
{
    public void OnStateTransition(SelectingState state, bool instant)
    {
        if (StateTarget.Of(this) is { } graphic)
            graphic.Material = UGUITools.ToggleGrayscale(graphic.Material, state == SelectingState.Disabled)!;
    }
}

internal static class StateTarget
{
    public static Graphic? Of(Component component)
    {
        foreach (var target in component.SceneObject.GetComponents<IStateTransTarget>())
        {
            if (target.targetGraphic is { } graphic && graphic)
                return graphic;
        }
        return null;
    }
}

/// <summary>Puts its canvas, or else the renderers of its object and active children, at a sorting order.</summary>
public class SortingOrderSet : MonoBehavior
{
    public string m_Layer = "Default";
    public int m_Order;

    protected override void Start()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = m_Order;
            return;
        }
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
            renderer.SortingOrder = m_Order;
    }
}

/// <summary>Widens a camera's field of view on screens narrower than the aspect it was authored for.</summary>
public class CameraOverUI : MonoBehavior
{
    public float m_StdAspect = 1.777778f;
    private float m_RawFov;

    protected override void Awake()
    {
        if (GetComponent<Camera>() is { } camera)
            m_RawFov = camera.FieldOfView;
        if (AssetsMgr.A is { } assets)
            assets.onResolutionChanged += UpdateFOV;
        UpdateFOV(Screen.Width, Screen.Height);
    }

    protected override void OnDestroy()
    {
        if (AssetsMgr.A is { } assets)
            assets.onResolutionChanged -= UpdateFOV;
    }

    /// <summary>Widens the vertical field of view on a screen narrower than the authored aspect, so the visible width stays.</summary>
    public void UpdateFOV(int w, int h)
    {
        if (h <= 0 || GetComponent<Camera>() is not { } camera)
            return;
        var r = (float)w / h;
        camera.FieldOfView = m_StdAspect > r ? m_StdAspect * m_RawFov / r : m_RawFov;
    }
}

/// <summary>Runs a camera only while its object has children.</summary>
public class RootCamera : MonoBehavior
{
    public Camera? m_Camera;
    private int m_Children = -1;

    protected override void Start()
    {
        if (m_Camera is not null)
            m_Camera.Enabled = false;
        m_Children = -1;
    }

    // No event tells of new children, so the count is compared once a frame.
    protected override void LateUpdate()
    {
        var count = cachedTransform.ChildCount;
        if (count == m_Children || m_Camera is null || !m_Camera)
            return;
        m_Children = count;
        m_Camera.Enabled = count > 0;
    }
}


/// <summary>The UI input: the event system's processing, then a debug line for what each touch hits.</summary>
public class CustomInputModule : MonoBehavior
{
    private EventSystem? m_System;

    protected override void OnEnable()
    {
        m_System = GetComponent<EventSystem>() ?? EventSystem.Current;
        if (m_System is not null)
            m_System.Processed += OnProcessed;
    }

    protected override void OnDisable()
    {
        if (m_System is not null)
            m_System.Processed -= OnProcessed;
    }

    private static void OnProcessed(EventSystem system)
    {
        foreach (var pointer in system.Pointers)
        {
            if (pointer.PointerId >= 0 && pointer.PointerCurrentRaycast.GameObject is { } hit)
                LogMgr.D("{0} raycast @{1}/{2}", pointer.PointerId, TransTools.GetHierarchy(hit.Transform, null), hit.Name);
        }
    }
}
