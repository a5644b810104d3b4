using System.Collections;

namespace OstraEngine;

/// <summary>
/// Place, turn and size of a scene object, and its place in the hierarchy: its parent, and its children in sibling order.
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private int treeVersion;
    private int shapeVersion;

    /// <summary>
    /// Increases whenever this transform or one below it moves, turns, scales, changes parent or sibling order, or is
    /// switched on or off, and when a drawn component below it says it changed. A tree whose number stayed the same
    /// looks as it did: canvases use it to skip an idle frame.
    /// </summary>
    public int TreeVersion => treeVersion;

    /// <summary>Increases whenever any transform changes parent: the canvas then looks for the rects that moved.</summary>
    public static int ParentChanges { get; private set; }

    /// <summary>Increases whenever any transform's <see cref="TreeVersion"/> does: while it stays, nothing anywhere moved.</summary>
    public static int Changes { get; private set; }

    /// <summary>
    /// Increases whenever what the tree below holds changes, not where it stands: a child added, removed or put in
    /// another place among its siblings, an object switched on or off, a component added, removed, enabled or
    /// disabled, or a drawn component shown or hidden. Each such change counts in <see cref="TreeVersion"/> too.
    /// While it stays, a canvas draws the same graphics in the same order as before.
    /// </summary>
    public int ShapeVersion => shapeVersion;

    /// <summary>Counts a change of this transform in its own and every ancestor's <see cref="TreeVersion"/>.</summary>
    public void MarkTreeChanged()
    {
        Changes++;
        for (var node = this; node is not null; node = node.parent)
            node.treeVersion++;
    }

    /// <summary>Counts a change of what this tree holds in its own and every ancestor's <see cref="ShapeVersion"/> and <see cref="TreeVersion"/>.</summary>
    public void MarkShapeChanged()
    {
        Changes++;
        for (var node = this; node is not null; node = node.parent)
        {
            node.treeVersion++;
            node.shapeVersion++;
        }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, worldPositionStays: true);
    }

    /// <summary>The topmost ancestor; the transform itself when it has no parent.</summary>
    public Transform Root
    {
        get
        {
            var node = this;
            while (node.parent is not null)
                node = node.parent;
            return node;
        }
    }

    public int ChildCount => children.Count;

    internal List<Transform> ChildList => children;

    public Transform GetChild(int index) => children[index];

    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>True for the transform itself and for any of its descendants.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (var node = this; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Follows a path of child names separated by "/" below this transform. Inactive children are found too;
    /// the first child of a name is taken at each step.
    /// </summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            if (part.IsEmpty)
                continue;
            node = node.FindChild(part);
            if (node is null)
                return null;
        }
        return node;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (name.SequenceEqual(child.SceneObject.Name))
                return child;
        }
        return null;
    }

    public int GetSiblingIndex() => parent is not null
        ? parent.children.IndexOf(this)
        : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    /// <summary>Moves the transform to <paramref name="index"/> among its siblings, clamped to the list.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = parent?.children;
        if (siblings is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        MarkShapeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Re-parents the transform at the end of the new parent's children. With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept; otherwise the local ones are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent is not null && newParent.IsDestroyed)
            newParent = null;
        if (ReferenceEquals(newParent, parent))
            return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{newParent.Name}\".");
        var owner = SceneObject;
        if (newParent is not null && newParent.SceneObject.IsLive != owner.IsLive)
            throw new InvalidOperationException($"\"{Name}\" and \"{newParent.Name}\" cannot share a tree: only one of them is a template.");

        var keptPlace = worldPositionStays ? CaptureWorldPlace() : default;
        parent?.MarkShapeChanged();
        ParentChanges++;
        Unlink();
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.SceneObject.Scene, owner.Scene))
                owner.SetSceneOfTree(newParent.SceneObject.Scene);
        }
        else if (owner.IsLive)
        {
            var scene = owner.Scene ?? SceneManager.ActiveScene;
            owner.SetSceneOfTree(scene);
            scene.AddRoot(owner);
        }
        if (worldPositionStays)
            RestoreWorldPlace(keptPlace);
        else
            MarkWorldDirty();
        MarkShapeChanged();
        owner.RefreshActiveInHierarchy();
    }

    private void Unlink()
    {
        if (parent is not null)
            parent.children.Remove(this);
        else
            SceneObject.Scene?.RemoveRoot(SceneObject);
        parent = null;
    }

    internal void DetachForDestroy()
    {
        parent?.MarkShapeChanged();
        ParentChanges++;
        Unlink();
    }

    internal override void OnEngineActivate()
    {
        base.OnEngineActivate();
        MarkShapeChanged();
    }

    internal override void OnEngineDeactivate()
    {
        base.OnEngineDeactivate();
        MarkShapeChanged();
    }

    /// <summary>Takes the place of the plain transform that this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        parent = old.parent;
        if (parent is not null)
            parent.children[parent.children.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            child.parent = this;
            children.Add(child);
        }
        old.children.Clear();
        old.parent = null;
        ParentChanges++;
        CopyLocalPlace(old);
        // Counted on from the old numbers, so that a reader that knew them sees the change.
        treeVersion = old.treeVersion;
        shapeVersion = old.shapeVersion;
        MarkShapeChanged();
    }
}
