namespace OstraEngine;

/// <summary>
/// A seeded pseudo-random generator (xorshift128) whose sequence depends on the seed alone, on every machine.
/// Each instance is independent; <see cref="Random"/> holds the engine's shared one.
/// </summary>
public sealed class RandomGenerator
{
    uint x, y, z, w;

    public RandomGenerator(int seed)
    {
        InitState(seed);
    }

    /// <summary>The whole generator state; restoring it repeats the sequence from that point.</summary>
    public RandomState State
    {
        get => new(x, y, z, w);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("A generator state of all zeros never leaves zero", nameof(value));
            (x, y, z, w) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Fills the state from the seed with a multiplicative linear sequence, so nearby seeds differ widely.</summary>
    public void InitState(int seed)
    {
        x = (uint)seed;
        y = x * 1812433253u + 1u;
        z = y * 1812433253u + 1u;
        w = z * 1812433253u + 1u;
    }

    public uint NextUInt()
    {
        var t = x ^ (x << 11);
        (x, y, z) = (y, z, w);
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max), max excluded; min itself when max is not above it.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (uint)(max - min);
        return (int)(min + NextUInt() % span);
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, 2f * MathF.PI);
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Range(0f, 2f * MathF.PI);
            var ring = MathF.Sqrt(1f - z * z);
            return new Vector3(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring, z);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A rotation drawn evenly from all orientations.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            var u1 = Value;
            var u2 = Range(0f, 2f * MathF.PI);
            var u3 = Range(0f, 2f * MathF.PI);
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    public Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
    {
        var color = Color.HSVToRGB(Range(hueMin, hueMax), Range(saturationMin, saturationMax), Range(valueMin, valueMax), true);
        color.A = Range(alphaMin, alphaMax);
        return color;
    }
}

/// <summary>A saved <see cref="RandomGenerator"/> state.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
