namespace OstraEngine;

public enum LightProbeUsage
{
    Off,
    BlendProbes,
}

/// <summary>One baked light map: its colour and, optionally, its dominant directions.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }

    public Texture2D? LightmapDir { get; set; }
}

/// <summary>Points where the scene's light was baked, for lighting moving objects.</summary>
public sealed class LightProbes : EngineObject
{
    private Vector3[] positions = [];

    public Vector3[] Positions
    {
        get => (Vector3[])positions.Clone();
        set => positions = (Vector3[])value.Clone();
    }

    public int Count => positions.Length;
}

/// <summary>The loaded scene's baked lighting: its light maps, by the renderers' light map index, and its light probes.</summary>
public static class LightmapSettings
{
    public static LightmapData[] Lightmaps { get; set; } = [];

    /// <summary>The scene's probes, or null when it has none.</summary>
    public static LightProbes? LightProbes { get; set; }

    internal static void Reset()
    {
        Lightmaps = [];
        LightProbes = null;
    }
}
