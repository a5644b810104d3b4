/*
 * Three reactions that restyle one graphic when a widget is disabled and set the normal look in
 * the other states. TryStateTransition calls them on the widget's object, and each asks
 * StateTarget for the graphic, doing nothing when there is none. The look changes at once,
 * whatever the instant flag says.
 */
using OstraEngine;

namespace Tessel.UGUI;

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
        // The pair is found by either of its members, so repeated calls swap the same two
        // materials; a material without the grey-scale property gives null for the normal look.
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
            // A target whose graphic is null or tests false is passed over, so a later one on the
            // object can still supply it.
            if (target.targetGraphic is { } graphic && graphic)
                return graphic;
        }
        return null;
    }
}
