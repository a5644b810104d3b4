namespace OstraEngine;

/// <summary>
/// Rebuilds the layout of marked rectangles before drawing, or at once on request. A rebuild starts at the highest
/// ancestor that is still laid out by a group, works out the horizontal sizes children first, places horizontally
/// parents first, then does the same vertically. The marks of the rectangles rebuilt are absorbed by the rebuild.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> pending = [];
    private static readonly List<RectTransform> running = [];
    private static readonly List<ILayoutElement> elementBuffer = [];
    private static readonly List<ILayoutController> controllerBuffer = [];
    private static bool rebuilding;

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for a rebuild before the next drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = LayoutRootOf(rect);
        if (root is null)
            return;
        if (!pending.Contains(root))
            pending.Add(root);
    }

    /// <summary>Rebuilds the layout below <paramref name="layoutRoot"/> now, and drops its pending mark.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        pending.Remove(layoutRoot);
        Rebuild(layoutRoot);
    }

    internal static void RunPending()
    {
        if (pending.Count == 0 || rebuilding)
            return;
        running.AddRange(pending);
        pending.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i])
                Rebuild(running[i]);
        }
        running.Clear();
    }

    internal static void Reset()
    {
        pending.Clear();
        running.Clear();
        rebuilding = false;
    }

    private static void Rebuild(RectTransform root)
    {
        var outer = rebuilding;
        rebuilding = true;
        try
        {
            CalculateInputs(root, horizontal: true);
            Control(root, horizontal: true);
            CalculateInputs(root, horizontal: false);
            Control(root, horizontal: false);
        }
        finally
        {
            rebuilding = outer;
        }
        pending.Remove(root);
    }

    // The highest ancestor on which a layout group places its children, else the rect itself when it controls itself.
    private static RectTransform? LayoutRootOf(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        for (var node = rect.Parent as RectTransform; node is not null; node = node.Parent as RectTransform)
        {
            if (node.GetComponent<ILayoutGroup>() is not Behaviour { IsActiveAndEnabled: true })
                break;
            root = node;
        }
        return root ?? rect;
    }

    private static bool HasController(RectTransform rect) => rect.GetComponent<ILayoutController>() is Behaviour { IsActiveAndEnabled: true };

    private static void CalculateInputs(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                CalculateInputs(child, horizontal);
        }
        var elements = elementBuffer.Count == 0 ? elementBuffer : [];
        rect.SceneObject.GetComponents(elements);
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i] is Behaviour { IsActiveAndEnabled: false })
                continue;
            if (horizontal)
                elements[i].CalculateLayoutInputHorizontal();
            else
                elements[i].CalculateLayoutInputVertical();
        }
        elements.Clear();
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        var controllers = controllerBuffer.Count == 0 ? controllerBuffer : [];
        rect.SceneObject.GetComponents(controllers);
        // Self controllers size the rect before its groups place the children in it.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < controllers.Count; i++)
            {
                var controller = controllers[i];
                if ((controller is ILayoutSelfController) != (pass == 0))
                    continue;
                if (controller is Behaviour { IsActiveAndEnabled: false })
                    continue;
                if (horizontal)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }
        controllers.Clear();
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Control(child, horizontal);
        }
    }
}
