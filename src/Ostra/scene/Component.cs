namespace OstraEngine;

/// <summary>A part of a scene object. Plain components have no life-cycle hooks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    /// <summary>The object this component belongs to; set by the engine before any hook runs.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene object's name: components share it.</summary>
    public override string Name
    {
        get => sceneObject?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public Component? GetComponent(string typeName) => SceneObject.GetComponent(typeName);

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(methodName, argument, requireReceiver);

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal bool HasOwner => sceneObject is not null;

    /// <summary>Whether the engine has woken the component (its object was live and active once).</summary>
    internal bool IsAwake { get; private set; }

    // Engine-side notifications. Behaviour turns them into the user's hooks; engine components such as renderers
    // override them to join and leave their subsystem.
    internal void Wake()
    {
        if (IsAwake)
            return;
        IsAwake = true;
        OnEngineAwake();
    }

    internal virtual void OnEngineAwake() { }

    internal virtual void OnEngineDestroy() { }

    /// <summary>Called by the engine when the object became active in the hierarchy or was woken.</summary>
    internal virtual void OnEngineActivate() { }

    /// <summary>Called by the engine when the object stops being active in the hierarchy.</summary>
    internal virtual void OnEngineDeactivate() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (this is Transform)
        {
            Log.Error($"The transform of \"{Name}\" cannot be destroyed on its own; destroy its scene object.");
            DestroyPending = false;
            return;
        }
        if (sceneObject is { } owner && !owner.IsDestroyed)
        {
            if (owner.ActiveInHierarchy)
                OnEngineDeactivate();
            if (IsAwake)
                OnEngineDestroy();
            owner.RemoveComponent(this);
        }
        MarkDestroyed();
    }

    internal override EngineObject CloneInto(Transform? parent)
    {
        var clone = SceneObjectCloner.Clone(SceneObject, parent, out var map);
        return map[this];
    }
}
