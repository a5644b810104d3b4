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
