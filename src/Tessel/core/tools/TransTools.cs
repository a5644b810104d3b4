using OstraEngine;
using Tessel;

/// <summary>Transform paths, searches by name and enabling components whatever their kind.</summary>
public static class TransTools
{
    /// <summary>The names from below the root (the scene root for none) down to the component's object, joined by "/".</summary>
    public static string GetHierarchy(Component component, Transform? root)
    {
        var names = ListPool<string>.Get();
        for (var at = component.Transform; at && !ReferenceEquals(at, root); at = at!.Parent)
            names.Add(at!.Name);
        names.Reverse();
        var path = string.Join('/', names);
        ListPool<string>.Release(names);
        return path;
    }

    /// <summary>Sets the enabled flag of a behaviour or a collider; other kinds of component are left alone.</summary>
    public static void SetEnable(Component? component, bool enabled)
    {
        // A collider is a behaviour in this engine, so one test serves both.
        if (component is Behaviour behaviour)
            behaviour.Enabled = enabled;
    }

    public static void SetEnable(SceneObject obj, Type type, bool enabled) => SetEnable(obj.GetComponent(type), enabled);

    public static void SetEnable(Component component, Type type, bool enabled) => SetEnable(component.SceneObject, type, enabled);

    /// <summary>
    /// The child at the name (or path), when inactive ones are allowed or it is active in the hierarchy; else the
    /// same search in each child in order, depth first.
    /// </summary>
    public static Transform? FindByName(Transform transform, string name, bool includeInactive)
    {
        var found = transform.Find(name);
        if (found && (includeInactive || found!.SceneObject.ActiveInHierarchy))
            return found;
        // By index: the transform's enumerator is boxed, and a search visits every node of a skeleton for each bone.
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var deeper = FindByName(transform.GetChild(i), name, includeInactive);
            if (deeper)
                return deeper;
        }
        return null;
    }

    /// <summary>
    /// Whether the element lies inside the container's rectangle; when it does not, <paramref name="newPos"/> is the
    /// anchored position that pulls it back in. The element itself is not moved.
    /// </summary>
    public static bool CheckInside(RectTransform element, RectTransform container, out Vector2 newPos)
    {
        var half = container.Rect.Size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
        foreach (var corner in corners)
        {
            var local = container.InverseTransformPoint(corner);
            min = new Vector2(MathF.Min(min.X, local.X), MathF.Min(min.Y, local.Y));
            max = new Vector2(MathF.Max(max.X, local.X), MathF.Max(max.Y, local.Y));
        }

        var anchored = element.AnchoredPosition;
        var x = anchored.X;
        var y = anchored.Y;
        if (max.X > half.X)
            x -= max.X - half.X;
        if (max.Y > half.Y)
            y -= max.Y - half.Y;
        if (min.X < -half.X)
            x += -half.X - min.X;
        if (min.Y < -half.Y)
            y += -half.Y - min.Y;

        newPos = new Vector2(x, y);
        return newPos == anchored;
    }

    /// <summary>Places the object over the target as the target's camera sees it; nothing for a dead target.</summary>
    public static void Overlay(Transform transform, Transform? target)
    {
        if (!target)
            return;
        Overlay(transform, target!.Position, GoTools.FindCameraForLayer(target.SceneObject));
    }

    /// <summary>
    /// Places the object where the target point appears through the target's camera: a canvas element at that
    /// screen point in its parent's rectangle, any other object at that viewport point at its own depth.
    /// </summary>
    public static void Overlay(Transform transform, Vector3 targetPosition, Camera? targetCamera)
    {
        var ownCamera = GoTools.FindCameraForLayer(transform.SceneObject);
        if (transform is RectTransform rect)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(targetCamera, targetPosition);
            if (rect.Parent is RectTransform parentRect
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, screen, ownCamera, out var local))
                rect.AnchoredPosition = local;
            return;
        }
        if (!targetCamera || !ownCamera)
            return;
        var viewport = targetCamera!.WorldToViewportPoint(targetPosition);
        transform.Position = ownCamera!.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, transform.Position.Z));
    }
}
