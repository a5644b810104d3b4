namespace OstraEngine;

/// <summary>
/// A named node of a scene: a <see cref="Transform"/>, further components, a tag, a layer and an active flag.
/// A template is a scene object that is not live: it can be queried and cloned, but its components never wake.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string DefaultName = "New Object";

    private readonly List<Component> components = [];
    private string tag = Tags.Untagged;
    private int layer;
    private bool activeSelf = true;

    /// <summary>Makes a live, active object at the root of the active scene.</summary>
    public SceneObject(string name = DefaultName)
        : this(name, live: true, typeof(Transform))
    {
    }

    internal SceneObject(string name, bool live, Type transformType)
    {
        Name = name;
        IsLive = live;
        if (live)
            LiveObjects.SceneObjectMade();
        Transform = (Transform)CreateComponent(transformType);
        Transform.Attach(this);
        components.Add(Transform);
        if (live)
        {
            Scene = SceneManager.ActiveScene;
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    /// <summary>Makes an inert object to build a template in code; its children and components stay inert too.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, live: false, typeof(Transform));

    public Transform Transform { get; private set; }

    /// <summary>True for a template, whose components never wake; false for an object of a scene.</summary>
    public bool IsTemplate => !IsLive;

    internal bool IsLive { get; private set; }

    /// <summary>The scene the object belongs to; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (!Tags.IsDefined(value))
                throw new ArgumentException($"The tag \"{value}\" is not defined; add it to the game's settings.", nameof(value));
            tag = value;
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>The layer index, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= Layers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors, and live. Always false for a template.</summary>
    public bool ActiveInHierarchy { get; private set; }

    internal List<Component> ComponentList => components;

    /// <summary>Active itself and all its ancestors, ignoring whether the tree is live; used to search templates.</summary>
    internal bool ActiveInTree
    {
        get
        {
            for (var node = Transform; node is not null; node = node.Parent)
            {
                if (!node.SceneObject.activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Activating wakes and enables the components of the tree at once; deactivating disables them and ends their routines.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component. On an active live object it wakes and is enabled before this returns.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to a destroyed object.");
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var component = CreateComponent(type);
        component.Attach(this);
        components.Add(component);
        Transform.MarkShapeChanged();
        if (ActiveInHierarchy)
        {
            component.Wake();
            if (ActiveInHierarchy && !component.IsDestroyed)
                component.OnEngineActivate();
        }
        return component;
    }

    internal static Component CreateComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be made.", nameof(type));
        return (Component)Activator.CreateInstance(type, nonPublic: true)!;
    }

    // A canvas element needs a RectTransform in place of the plain transform; it takes over the place in the hierarchy.
    private Transform ReplaceTransform(Type type)
    {
        if (Transform.GetType() == type)
            return Transform;
        if (Transform.GetType() != typeof(Transform) || !type.IsSubclassOf(typeof(Transform)))
            throw new InvalidOperationException($"{Name} already has a {Transform.GetType().Name}; it cannot become a {type.Name}.");
        var replacement = (Transform)CreateComponent(type);
        replacement.Attach(this);
        replacement.TakeOver(Transform);
        Transform.MarkDestroyed();
        Transform = replacement;
        components[0] = replacement;
        return replacement;
    }

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component))
            Transform.MarkShapeChanged();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var shouldBeActive = IsLive && activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy)
            return;
        if (shouldBeActive)
            ActivateTree();
        else
            DeactivateTree();
    }

    // The whole tree is marked first, so that every hook sees its children already active, then woken in order.
    private void ActivateTree() => WakeTogether([this]);

    private static void WakeTogether(IEnumerable<SceneObject> roots)
    {
        var nodes = new List<SceneObject>();
        foreach (var root in roots)
            CollectBecomingActive(root, nodes);
        foreach (var node in nodes)
        {
            if (node.ActiveInHierarchy && !node.IsDestroyed)
                Lifecycle.WakeAndEnable(node);
        }
    }

    private static void CollectBecomingActive(SceneObject node, List<SceneObject> nodes)
    {
        if (!node.activeSelf)
            return;
        node.ActiveInHierarchy = true;
        nodes.Add(node);
        foreach (var child in node.Transform.ChildList)
            CollectBecomingActive(child.SceneObject, nodes);
    }

    private void DeactivateTree()
    {
        var nodes = new List<SceneObject>();
        CollectBecomingInactive(this, nodes);
        foreach (var node in nodes)
            Lifecycle.Disable(node);
    }

    private static void CollectBecomingInactive(SceneObject node, List<SceneObject> nodes)
    {
        if (!node.ActiveInHierarchy)
            return;
        node.ActiveInHierarchy = false;
        nodes.Add(node);
        foreach (var child in node.Transform.ChildList)
            CollectBecomingInactive(child.SceneObject, nodes);
    }

    /// <summary>
    /// Brings an inert tree to life in a scene, under <paramref name="parent"/> or at the root. Every object and
    /// reference of the tree exists before the first wake, which comes once it is placed.
    /// </summary>
    internal void MakeLive(Scene scene, Transform? parent)
    {
        SetLiveTree(this, scene);
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
            return;
        }
        scene.AddRoot(this);
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Brings the inert root objects of a loaded scene to life together: all of them are in the scene and active
    /// before the first of them wakes.
    /// </summary>
    internal static void MakeLive(IReadOnlyList<SceneObject> roots, Scene scene)
    {
        foreach (var root in roots)
        {
            SetLiveTree(root, scene);
            scene.AddRoot(root);
        }
        WakeTogether(roots);
    }

    internal void CopySettingsFrom(SceneObject source)
    {
        tag = source.tag;
        layer = source.layer;
        activeSelf = source.activeSelf;
        HideFlags = source.HideFlags;
    }

    private static void SetLiveTree(SceneObject node, Scene scene)
    {
        if (!node.IsLive)
            LiveObjects.SceneObjectMade();
        node.IsLive = true;
        node.Scene = scene;
        foreach (var child in node.Transform.ChildList)
            SetLiveTree(child.SceneObject, scene);
    }

    internal void SetSceneOfTree(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
            child.SceneObject.SetSceneOfTree(scene);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        var nodes = new List<SceneObject>();
        CollectTree(this, nodes);
        if (ActiveInHierarchy)
            DeactivateTree();
        foreach (var node in nodes)
        {
            var list = node.components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].IsAwake && !list[i].IsDestroyed)
                    list[i].OnEngineDestroy();
            }
        }
        Transform.DetachForDestroy();
        foreach (var node in nodes)
        {
            foreach (var component in node.components)
                component.MarkDestroyed();
            node.components.Clear();
            node.MarkDestroyed();
            if (node.IsLive)
                LiveObjects.SceneObjectDestroyed();
        }
    }

    internal static void CollectTree(SceneObject node, List<SceneObject> nodes)
    {
        nodes.Add(node);
        foreach (var child in node.Transform.ChildList)
            CollectTree(child.SceneObject, nodes);
    }

    internal override EngineObject CloneInto(Transform? parent) => SceneObjectCloner.Clone(this, parent, out _);
}

public sealed partial class SceneObject
{
    /// <summary>Disables every behaviour of the tree at quit, leaving the active flags as they are.</summary>
    internal void DeactivateForQuit()
    {
        if (ActiveInHierarchy && !IsDestroyed)
            DeactivateTree();
    }
}
