namespace OstraEngine;

/// <summary>
/// A hand-placed way between two points of the navigation mesh, such as a jump or a ladder. Paths may cross it; an
/// agent with <see cref="NavMeshAgent.AutoTraverseOffMeshLink"/> walks it straight, otherwise it waits at its start
/// until <see cref="NavMeshAgent.CompleteOffMeshLink"/>.
/// </summary>
public sealed class OffMeshLink : Behaviour
{
    public Transform? StartTransform { get; set; }

    public Transform? EndTransform { get; set; }

    public bool BiDirectional { get; set; } = true;

    /// <summary>A length to use in the search instead of the straight distance; negative for none.</summary>
    public float CostOverride { get; set; } = -1f;

    public bool Activated { get; set; } = true;

    public int Area { get; set; } = NavMeshAreas.Walkable;

    protected override void OnEnable() => NavMesh.AddLink(this);

    protected override void OnDisable() => NavMesh.RemoveLink(this);

    internal bool TryEnds(out Vector3 start, out Vector3 end)
    {
        start = StartTransform is { } s && s ? s.Position : default;
        end = EndTransform is { } e && e ? e.Position : default;
        return Activated && StartTransform is { } a && a && EndTransform is { } b && b;
    }
}
