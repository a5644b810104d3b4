namespace OstraEngine;

/// <summary>How a navigation mesh is built for one kind of agent.</summary>
public struct NavMeshBuildSettings
{
    public int AgentTypeId;

    /// <summary>Obstacles and the mesh's borders keep this far from the agent's centre.</summary>
    public float AgentRadius;

    /// <summary>The unit of <see cref="TileSize"/> in metres: a tile is that many of these wide.</summary>
    public float VoxelSize;

    public int TileSize;

    public static NavMeshBuildSettings Default => new()
    {
        AgentRadius = 0.5f,
        VoxelSize = 0.1f,
        TileSize = 200,
    };

    /// <summary>The side of a tile in metres, never below one metre.</summary>
    public readonly float TileWorldSize => MathF.Max(1f, (VoxelSize > 0f ? VoxelSize : 0.1f) * (TileSize > 0 ? TileSize : 200));
}
