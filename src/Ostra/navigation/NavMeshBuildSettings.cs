namespace OstraEngine;

/// <summary>How a navigation mesh is built for one kind of agent.</summary>
public struct NavMeshBuildSettings
{
    public int AgentTypeId;

    /// <summary>Obstacles and the mesh's borders keep this far from the agent's centre.</summary>
    public float AgentRadius;

    public float AgentHeight;

    public float AgentClimb;

    public float AgentSlope;

    /// <summary>The finest detail in metres; tiles are <see cref="TileSize"/> of these wide.</summary>
    public float VoxelSize;

    public int TileSize;

    public bool OverrideVoxelSize;

    public bool OverrideTileSize;

    public static NavMeshBuildSettings Default => new()
    {
        AgentRadius = 0.5f,
        AgentHeight = 2f,
        AgentClimb = 0.4f,
        AgentSlope = 45f,
        VoxelSize = 0.1f,
        TileSize = 200,
    };

    /// <summary>The side of a tile in metres, never below one metre.</summary>
    public readonly float TileWorldSize => MathF.Max(1f, (VoxelSize > 0f ? VoxelSize : 0.1f) * (TileSize > 0 ? TileSize : 200));
}
