using System.Collections.Concurrent;
using System.Reflection;

namespace OstraEngine;

/// <summary>Told when another collider starts or stops touching a trigger of its object, or its own collider touches a trigger.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}

/// <summary>Told at each fixed step while another collider keeps touching a trigger of its object.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>
/// Finds which pairs of colliders, one of them a trigger, started or stopped touching since the last step. Only
/// colliders whose transform or shape changed are tested again, however they were moved. Both objects hear of it:
/// behaviours that implement <see cref="ITriggerHandler"/> through it, others by a method named OnTriggerEnter,
/// OnTriggerExit or OnTriggerStay taking the other collider or nothing. The object of the rigid body that carries a
/// collider hears of it too, when that is another object. Colliders of one body never pair. A collider that is disabled
/// or destroyed leaves its triggers at once.
/// </summary>
internal static class Triggers
{
    private enum Kind
    {
        Enter,
        Exit,
        Stay,
    }

    private readonly record struct Event(Kind Kind, Collider Target, Collider Other);

    private static readonly ConcurrentDictionary<(Type, Kind), MethodInfo?> receivers = new();
    private static readonly List<Event> pending = [];
    private static readonly List<Collider> candidates = [];
    private static readonly List<Component> components = [];
    private static readonly List<(Collider Target, Collider Other)> stays = [];
    private static bool delivering;

    public static void Update()
    {
        // Stays are for pairs that touched before this step and still do.
        FindStays();
        var moved = PhysicsWorld.Moved;
        for (var i = 0; i < moved.Count; i++)
            Retest(moved[i]);
        moved.Clear();
        QueueStays();
        Deliver();
    }

    /// <summary>A collider left the world: every pair it was in ends now.</summary>
    public static void Forget(Collider collider)
    {
        var touching = collider.Touching;
        for (var i = touching.Count - 1; i >= 0; i--)
            End(collider, touching[i]);
        if (!delivering)
            Deliver();
    }

    public static void Reset()
    {
        pending.Clear();
        candidates.Clear();
        stays.Clear();
        delivering = false;
    }

    private static void Retest(Collider collider)
    {
        if (collider.WorldSlot < 0)
            return;
        var touching = collider.Touching;
        for (var i = touching.Count - 1; i >= 0; i--)
        {
            var other = touching[i];
            if (!Touches(collider, other))
                End(collider, other);
        }
        candidates.Clear();
        PhysicsWorld.Grid.Query(collider.WorldBounds, candidates);
        foreach (var other in candidates)
        {
            if (ReferenceEquals(other, collider) || (!collider.IsTrigger && !other.IsTrigger) || touching.Contains(other))
                continue;
            if (ReferenceEquals(other.SceneObject, collider.SceneObject) || SameBody(collider, other) || !Touches(collider, other))
                continue;
            touching.Add(other);
            other.Touching.Add(collider);
            pending.Add(new Event(Kind.Enter, collider, other));
            pending.Add(new Event(Kind.Enter, other, collider));
        }
        candidates.Clear();
    }

    private static bool SameBody(Collider a, Collider b) => a.Body is not null && ReferenceEquals(a.Body, b.Body);

    private static bool Touches(Collider a, Collider b) =>
        (a.IsTrigger || b.IsTrigger) && a.WorldBounds.Intersects(b.WorldBounds) && a.Overlaps(b);

    private static void End(Collider a, Collider b)
    {
        a.Touching.Remove(b);
        b.Touching.Remove(a);
        pending.Add(new Event(Kind.Exit, a, b));
        pending.Add(new Event(Kind.Exit, b, a));
    }

    private static void FindStays()
    {
        var colliders = PhysicsWorld.Colliders;
        stays.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var target = colliders[i];
            if (target.Touching.Count == 0)
                continue;
            if (!HasStayReceiver(target.SceneObject) && (BodyObject(target) is not { } carrier || !HasStayReceiver(carrier)))
                continue;
            foreach (var other in target.Touching)
                stays.Add((target, other));
        }
    }

    private static void QueueStays()
    {
        foreach (var (target, other) in stays)
        {
            if (target.Touching.Contains(other))
                pending.Add(new Event(Kind.Stay, target, other));
        }
        stays.Clear();
    }

    private static bool HasStayReceiver(SceneObject target)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerStayHandler || (list[i] is Behaviour b && Receiver(b.GetType(), Kind.Stay) is not null))
                return true;
        }
        return false;
    }

    // Handlers may move, disable or destroy colliders; what that causes is queued behind and delivered in the same pass.
    private static void Deliver()
    {
        if (delivering)
            return;
        delivering = true;
        try
        {
            for (var i = 0; i < pending.Count; i++)
                Deliver(pending[i]);
        }
        finally
        {
            pending.Clear();
            delivering = false;
        }
    }

    /// <summary>The object of the body that carries <paramref name="collider"/>, when that is not its own object.</summary>
    private static SceneObject? BodyObject(Collider collider)
    {
        var body = collider.Body;
        if (body is null || !EngineObject.IsAlive(body) || !body.HasOwner || ReferenceEquals(body.SceneObject, collider.SceneObject))
            return null;
        return body.SceneObject;
    }

    private static void Deliver(Event e)
    {
        if (!EngineObject.IsAlive(e.Target) || !e.Target.HasOwner)
            return;
        var carrier = BodyObject(e.Target);
        Deliver(e, e.Target.SceneObject);
        if (carrier is not null)
            Deliver(e, carrier);
    }

    private static void Deliver(Event e, SceneObject target)
    {
        if (!target.ActiveInHierarchy)
            return;
        components.Clear();
        components.AddRange(target.ComponentList);
        foreach (var component in components)
        {
            if (component is not Behaviour { IsActiveAndEnabled: true } behaviour)
                continue;
            try
            {
                Call(behaviour, e);
            }
            catch (TargetInvocationException failure)
            {
                Log.Exception(failure.InnerException ?? failure, behaviour);
            }
            catch (Exception failure)
            {
                Log.Exception(failure, behaviour);
            }
        }
        components.Clear();
    }

    private static void Call(Behaviour behaviour, Event e)
    {
        switch (e.Kind)
        {
            case Kind.Enter when behaviour is ITriggerHandler handler:
                handler.OnTriggerEnter(e.Other);
                return;
            case Kind.Exit when behaviour is ITriggerHandler handler:
                handler.OnTriggerExit(e.Other);
                return;
            case Kind.Stay when behaviour is ITriggerStayHandler handler:
                handler.OnTriggerStay(e.Other);
                return;
        }
        if (Receiver(behaviour.GetType(), e.Kind) is not { } method)
            return;
        method.Invoke(behaviour, method.GetParameters().Length == 0 ? null : [e.Other]);
    }

    private static MethodInfo? Receiver(Type type, Kind kind) =>
        receivers.GetOrAdd((type, kind), static key => Find(key.Item1, "OnTrigger" + key.Item2));

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withoutArgument = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                    continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(typeof(Collider)))
                    return method;
                if (parameters.Length == 0)
                    withoutArgument ??= method;
            }
        }
        return withoutArgument;
    }
}
