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

    /// <summary>Sets a behaviour's enabled flag; other kinds of component are left alone.</summary>
    public static void SetEnable(Component? component, bool enabled)
    {
        // TODO: a collider's enabled flag too, once the engine's physics has Collider.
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
        foreach (var child in transform)
        {
            var deeper = FindByName(child, name, includeInactive);
            if (deeper)
                return deeper;
        }
        return null;
    }

    // TODO: CheckInside (element, container, out newPos) and Overlay (transform, target), once the engine's canvas
    // has RectTransform and its rendering has Camera.
}
