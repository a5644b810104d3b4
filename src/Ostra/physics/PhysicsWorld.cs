namespace OstraEngine;

/// <summary>
/// The enabled colliders, bodies and joints, and the fixed step that moves them: read the transforms, simulate the free
/// bodies, write them back, then report trigger changes. It joins the fixed-step phase when the first collider or
/// body wakes.
/// </summary>
internal sealed class PhysicsWorld : IEngineSystem
{
    private static readonly PhysicsWorld instance = new();

    internal static readonly List<Collider> Colliders = [];
    internal static readonly List<Rigidbody> Bodies = [];
    internal static readonly List<CharacterJoint> Joints = [];
    internal static readonly PhysicsGrid Grid = new();
    internal static readonly List<Collider> Moved = [];

    private static int syncedChanges = -1;
    private static int knownParentChanges;
    private static bool attachmentsDirty;

    static PhysicsWorld() => Engine.AddResetStep(Reset);

    public static void Add(Collider collider)
    {
        if (collider.WorldSlot >= 0)
            return;
        Install();
        collider.WorldSlot = Colliders.Count;
        Colliders.Add(collider);
        collider.ShapeDirty = true;
        collider.Sync();
        Grid.Place(collider);
        Moved.Add(collider);
        attachmentsDirty = true;
    }

    public static void Remove(Collider collider)
    {
        var slot = collider.WorldSlot;
        if (slot < 0)
            return;
        var last = Colliders[^1];
        Colliders[slot] = last;
        last.WorldSlot = slot;
        Colliders.RemoveAt(Colliders.Count - 1);
        collider.WorldSlot = -1;
        Grid.Remove(collider);
        Moved.Remove(collider);
        WakeBodiesNear(collider);
        collider.Body = null;
        attachmentsDirty = true;
        Triggers.Forget(collider);
    }

    public static void Add(Rigidbody body)
    {
        if (Bodies.Contains(body))
            return;
        Install();
        Bodies.Add(body);
        attachmentsDirty = true;
    }

    public static void Remove(Rigidbody body)
    {
        if (Bodies.Remove(body))
            attachmentsDirty = true;
    }

    public static void Add(CharacterJoint joint)
    {
        if (Joints.Contains(joint))
            return;
        Install();
        Joints.Add(joint);
    }

    public static void Remove(CharacterJoint joint) => Joints.Remove(joint);

    /// <summary>
    /// Reads the transforms again before a query when any transform moved or changed parent since the last read, or a
    /// collider or body came or went, so that a query sees a move made just before it.
    /// </summary>
    public static void SyncIfStale()
    {
        if (syncedChanges == Transform.Changes && knownParentChanges == Transform.ParentChanges && !attachmentsDirty)
            return;
        SyncTransforms();
    }

    public static void SyncTransforms()
    {
        syncedChanges = Transform.Changes;
        // A collider moved under another body belongs to that body from now on.
        if (knownParentChanges != Transform.ParentChanges)
        {
            knownParentChanges = Transform.ParentChanges;
            attachmentsDirty = true;
        }
        if (attachmentsDirty)
            FindAttachments();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            var before = collider.WorldBounds;
            if (collider.Sync())
            {
                if (collider.Body is not { IsKinematic: false })
                {
                    WakeBodiesNear(before);
                    WakeBodiesNear(collider);
                }
                Grid.Place(collider);
                if (!Moved.Contains(collider))
                    Moved.Add(collider);
            }
        }
    }

    public void Update()
    {
        SyncTransforms();
        Simulation.Step(Time.FixedDeltaTime);
        SyncTransforms();
        Triggers.Update();
    }

    // A sleeping body wakes when something it may rest on or lean against moves or goes.
    private static void WakeBodiesNear(Collider collider) => WakeBodiesNear(collider.WorldBounds);

    private static void WakeBodiesNear(Bounds bounds)
    {
        bounds.Expand(0.1f);
        foreach (var body in Bodies)
        {
            if (body.Awake || body.IsKinematic)
                continue;
            foreach (var own in body.Colliders)
            {
                if (own.WorldBounds.Intersects(bounds))
                {
                    body.WakeUp();
                    break;
                }
            }
        }
    }

    private static void Install() => Engine.AddSystem(EnginePhase.FixedStep, instance);

    private static void FindAttachments()
    {
        attachmentsDirty = false;
        foreach (var body in Bodies)
            body.Colliders.Clear();
        foreach (var collider in Colliders)
        {
            var body = collider.GetComponentInParent<Rigidbody>();
            collider.Body = body is not null && Bodies.Contains(body) ? body : null;
            collider.Body?.Colliders.Add(collider);
        }
        foreach (var body in Bodies)
            body.NoteCollidersChanged();
    }

    private static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        Joints.Clear();
        Moved.Clear();
        Grid.Clear();
        Triggers.Reset();
        Simulation.Reset();
        syncedChanges = -1;
        knownParentChanges = Transform.ParentChanges;
        attachmentsDirty = false;
    }
}
