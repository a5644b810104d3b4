namespace OstraEngine;

/// <summary>A set of root objects: one loaded from a scene file, the first empty scene, or the scene of kept objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public SceneObject[] GetRootObjects() => [.. roots];

    /// <summary>Appends the root objects to <paramref name="results"/>, allocating nothing.</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    internal List<SceneObject> RootList => roots;

    // Callers add an object only once it has left its former place, so no search for duplicates is needed.
    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (!roots.Remove(root))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    public override string ToString() => Name;
}
