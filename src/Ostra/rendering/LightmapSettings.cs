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
}

/// <summary>
/// Points where the scene's light was baked, for lighting moving objects: each probe is a position with the ambient
/// colour found there. A renderer that blends probes is lit by their colours weighted by the inverse square of its
/// distance to each, so that at a probe it gets that probe's colour.
/// </summary>
public sealed class LightProbes : EngineObject
{
    private Vector3[] positions = [];
    private Color[] colors = [];

    public LightProbes()
    {
    }

    public LightProbes(Vector3[] positions, Color[] colors)
    {
        if (positions.Length != colors.Length)
            throw new ArgumentException($"{positions.Length} probe positions but {colors.Length} colours.", nameof(colors));
        this.positions = (Vector3[])positions.Clone();
        this.colors = (Color[])colors.Clone();
    }

    /// <summary>Setting the positions keeps the colours of the probes that remain; new ones are black.</summary>
    public Vector3[] Positions
    {
        get => (Vector3[])positions.Clone();
        set
        {
            positions = (Vector3[])value.Clone();
            Array.Resize(ref colors, positions.Length);
        }
    }

    /// <summary>The ambient colour at each probe, in the order of <see cref="Positions"/>; extra colours are ignored.</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set
        {
            var given = (Color[])value.Clone();
            Array.Resize(ref given, positions.Length);
            colors = given;
        }
    }

    public int Count => positions.Length;

    /// <summary>The probes' light at <paramref name="position"/>: black when there are none.</summary>
    public Color Sample(Vector3 position)
    {
        var (r, g, b, a, total) = (0f, 0f, 0f, 0f, 0f);
        for (var i = 0; i < positions.Length; i++)
        {
            var distance = (positions[i] - position).SqrMagnitude;
            if (distance < 1e-8f)
                return colors[i];
            var weight = 1f / distance;
            var color = colors[i];
            (r, g, b, a, total) = (r + color.R * weight, g + color.G * weight, b + color.B * weight, a + color.A * weight, total + weight);
        }
        return total > 0f ? new Color(r / total, g / total, b / total, a / total) : Color.Black;
    }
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
