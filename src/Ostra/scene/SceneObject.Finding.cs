namespace OstraEngine;

// Global finds over every loaded scene. They see only objects that are active in the hierarchy.
public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object with this name, or at the end of this path of names ("a/b" is a b whose parent is an a).
    /// A path that starts with "/" starts at a root object.
    /// </summary>
    public static SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var fromRoot = path[0] == '/';
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootList)
            {
                if (FindActive(root, parts, fromRoot) is { } found)
                    return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject node, string[] parts, bool fromRoot)
    {
        if (!node.ActiveInHierarchy)
            return null;
        if (fromRoot)
            return node.Name == parts[0] ? DescendActive(node, parts, 1) : null;
        if (node.Name == parts[^1] && PathEndsHere(node, parts))
            return node;
        foreach (var child in node.Transform.ChildList)
        {
            if (FindActive(child.SceneObject, parts, fromRoot: false) is { } found)
                return found;
        }
        return null;
    }

    private static SceneObject? DescendActive(SceneObject node, string[] parts, int index)
    {
        if (index == parts.Length)
            return node;
        foreach (var child in node.Transform.ChildList)
        {
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.Name == parts[index]
                && DescendActive(child.SceneObject, parts, index + 1) is { } found)
                return found;
        }
        return null;
    }

    private static bool PathEndsHere(SceneObject node, string[] parts)
    {
        var transform = node.Transform;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (transform is null || transform.SceneObject.Name != parts[i])
                return false;
            transform = transform.Parent;
        }
        return true;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var node in ActiveObjects())
        {
            if (node.CompareTag(tag))
                return node;
        }
        return null;
    }

    /// <summary>The first component of the type (or interface) on an active object, disabled components included.</summary>
    public static T? FindComponentOfType<T>() where T : class
    {
        foreach (var node in ActiveObjects())
        {
            if (node.GetComponent<T>() is { } match)
                return match;
        }
        return null;
    }

    public static T[] FindComponentsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var node in ActiveObjects())
            node.GetComponents(results);
        return [.. results];
    }

    private static IEnumerable<SceneObject> ActiveObjects()
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            for (var i = scene.RootList.Count - 1; i >= 0; i--)
                stack.Push(scene.RootList[i]);
            while (stack.Count > 0)
            {
                var node = stack.Pop();
                if (!node.ActiveInHierarchy)
                    continue;
                yield return node;
                var children = node.Transform.ChildList;
                for (var i = children.Count - 1; i >= 0; i--)
                    stack.Push(children[i].SceneObject);
            }
        }
    }
}
