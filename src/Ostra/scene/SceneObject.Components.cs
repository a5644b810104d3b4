using System.Diagnostics.CodeAnalysis;

namespace OstraEngine;

// Component searches: in component order, the transform first, disabled components included.
public sealed partial class SceneObject
{
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component))
                return component;
        }
        return null;
    }

    /// <summary>The first component whose type has this short name (or full name).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var component in components)
        {
            var type = component.GetType();
            if (type.Name == typeName || type.FullName == typeName)
                return component;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Appends the matching components to <paramref name="results"/>, allocating nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                results.Add(match);
        }
    }

    /// <summary>Depth first, this object first; inactive objects are searched only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInTree)
            return FindInChildren<T>(this, includeInactive);
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInTree)
            CollectInChildren(this, results, includeInactive);
    }

    /// <summary>This object first, then its ancestors upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = Transform; node is not null; node = node.Parent)
        {
            if (!includeInactive && !node.SceneObject.ActiveInTree)
                continue;
            if (node.SceneObject.GetComponent<T>() is { } match)
                return match;
        }
        return null;
    }

    private static T? FindInChildren<T>(SceneObject node, bool includeInactive) where T : class
    {
        if (node.GetComponent<T>() is { } match)
            return match;
        foreach (var child in node.Transform.ChildList)
        {
            if (!includeInactive && !child.SceneObject.activeSelf)
                continue;
            if (FindInChildren<T>(child.SceneObject, includeInactive) is { } found)
                return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(SceneObject node, List<T> results, bool includeInactive) where T : class
    {
        node.GetComponents(results);
        foreach (var child in node.Transform.ChildList)
        {
            if (includeInactive || child.SceneObject.activeSelf)
                CollectInChildren(child.SceneObject, results, includeInactive);
        }
    }
}

public sealed partial class SceneObject
{
    /// <summary>
    /// Calls the method of that name on every behaviour of this object, when it is active. With
    /// <paramref name="requireReceiver"/>, an object where no behaviour has such a method logs an error.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        Messages.Send(this, methodName, argument, requireReceiver);
}
