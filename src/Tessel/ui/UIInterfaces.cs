using OstraEngine;

namespace Tessel.UGUI;

/// <summary>A widget whose state reactions act on one graphic.</summary>
public interface IStateTransTarget
{
    Graphic? targetGraphic { get; }
}

/// <summary>A component that reacts to the selection state of the widget on its object.</summary>
public interface IStateTransition
{
    void OnStateTransition(SelectingState state, bool instant);
}

/// <summary>Passes a widget's state to the state reactions on its object.</summary>
public static class StateTransitionextends
{
    private static readonly List<IStateTransition> s_Buffer = [];

    /// <summary>Calls every <see cref="IStateTransition"/> of the component's object, in component order.</summary>
    public static void TryStateTransition(this Component component, SelectingState state, bool instant)
    {
        if (!component)
            return;
        var list = s_Buffer.Count == 0 ? s_Buffer : [];
        component.SceneObject.GetComponents(list);
        try
        {
            for (var i = 0; i < list.Count; i++)
                list[i].OnStateTransition(state, instant);
        }
        finally
        {
            list.Clear();
        }
    }
}

/// <summary>Something with a text that can be read and set.</summary>
public interface IText
{
    string text { get; set; }
}

/// <summary>Told the new raw text of a label whenever its text is set.</summary>
public delegate void TextChanged(string newText);

/// <summary>The label contract: text, colour, the authored text, localisation and link hit tests.</summary>
public interface ILabel : IText
{
    event TextChanged onTextChanged;

    RectTransform rectTransform { get; }

    Color color { get; set; }

    string rawText { get; }

    bool localized { get; set; }

    LinkInfo FindLink(Vector3 screenPos, Camera? camera);
}

/// <summary>One link of a label: its id and text, where the text lies in the laid-out text, and its boxes.</summary>
public class LinkData
{
    public string? linkId;
    public string? linkText;
    public int index;
    public int len;
    public readonly List<Rect> boxes = [];
}

/// <summary>The id and text of a link that a hit test found.</summary>
public readonly record struct LinkInfo(string? linkId, string? linkText)
{
    public static readonly LinkInfo Empty = new(null, null);
}
