using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace OstraEngine;

/// <summary>
/// Base of scene objects, components and assets. Destroying one is deferred to the end of the frame;
/// afterwards it compares equal to null and converts to false, even while references to it remain.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Flags that the engine only stores; the client gives them meaning (1 marks a recycled pool object).</summary>
    public virtual int HideFlags { get; set; }

    /// <summary>True once the object has been destroyed; false while its destruction is only pending.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    /// <summary>
    /// Whether a reference is set and, for an engine object, not destroyed. Use it on interface and generic references,
    /// where <c>== null</c> cannot see that an engine object is gone.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] object? value) =>
        value is not null && value is not EngineObject { IsDestroyed: true };

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        if (ReferenceEquals(left, right))
            return true;
        var leftGone = left is null || left.IsDestroyed;
        var rightGone = right is null || right.IsDestroyed;
        return leftGone && rightGone;
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? value) => value is not null && !value.IsDestroyed;

    // Identity, except that a destroyed object equals null, so generic code that asks Equals(null) sees it as gone.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? "null" : $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame, or once <paramref name="delay"/> seconds of scaled time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj)
            return;
        Lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Clones an object: a scene object with its whole tree, a component with its scene object, an asset shallowly.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        if (!original)
            throw new ArgumentException("Cannot clone a destroyed or missing object.", nameof(original));
        return (T)original.CloneInto(parent);
    }

    /// <summary>Moves a live scene object (or the object of a component) to the scene that survives scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject? obj)
    {
        var sceneObject = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (sceneObject)
            SceneManager.Keep(sceneObject);
    }

    internal virtual EngineObject CloneInto(Transform? parent) => (EngineObject)MemberwiseClone();

    /// <summary>Runs the object's own destruction; the base only marks it. Called by the engine, once.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        DestroyPending = false;
    }
}
