using System.Numerics;

namespace Sample.Art;

/// <summary>Triangles with a position, normal, colour, texture place and bone for each corner.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector4> Colors { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Bones { get; } = [];
    public List<int> Indices { get; } = [];
    public bool Skinned { get; set; }

    /// <summary>The triangles bound to one of <paramref name="bones"/>, with their corners.</summary>
    public MeshData Only(IReadOnlySet<int> bones)
    {
        var part = new MeshData { Skinned = Skinned };
        for (var i = 0; i < Indices.Count; i += 3)
        {
            if (!bones.Contains(Bones[Indices[i]]))
                continue;
            for (var k = 0; k < 3; k++)
            {
                var at = Indices[i + k];
                part.Indices.Add(part.Positions.Count);
                part.Positions.Add(Positions[at]);
                part.Normals.Add(Normals[at]);
                part.Colors.Add(Colors[at]);
                part.Uvs.Add(Uvs[at]);
                part.Bones.Add(Bones[at]);
            }
        }
        return part;
    }
}

/// <summary>
/// Builds faceted meshes: every face has corners of its own, so each face is lit flat, the look of the sample's art.
/// Shapes are placed through <see cref="Transform"/> and belong to <see cref="Bone"/>. Faces are anticlockwise seen
/// from outside, as glTF wants.
/// </summary>
public sealed class MeshBuilder
{
    private readonly MeshData data = new();

    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    public int Bone { get; set; }

    /// <summary>How much each face's colour may vary, so that big faceted shapes read as shaded by hand.</summary>
    public float Variation { get; set; }

    /// <summary>When above 0, corners are moved up to this far by a fixed function of their place.</summary>
    public float Jitter { get; set; }

    /// <summary>When above 0, texture places are the world x and z divided by this.</summary>
    public float PlanarUv { get; set; }

    public MeshData Build(bool skinned = false)
    {
        data.Skinned = skinned;
        return data;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        a = Place(a);
        b = Place(b);
        c = Place(c);
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f)
            return;
        normal = Vector3.Normalize(normal);
        var shade = Shaded(color, a + b + c);
        var first = data.Positions.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            data.Positions.Add(p);
            data.Normals.Add(normal);
            data.Colors.Add(shade);
            data.Uvs.Add(PlanarUv > 0 ? new Vector2(p.X / PlanarUv, p.Z / PlanarUv) : new Vector2(0.5f, 0.5f));
            data.Bones.Add(Bone);
        }
        data.Indices.AddRange([first, first + 1, first + 2]);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A box from its centre and size, its top face as wide as <paramref name="topScale"/> times the bottom.</summary>
    public void Box(Vector3 center, Vector3 size, Vector4 color, float topScale = 1f) =>
        TaperedBox(center - new Vector3(0, size.Y / 2, 0), new Vector2(size.X, size.Z), new Vector2(size.X, size.Z) * topScale, size.Y, color);

    /// <summary>A box standing on <paramref name="bottom"/>, whose top may be of another size than its base.</summary>
    public void TaperedBox(Vector3 bottom, Vector2 baseSize, Vector2 topSize, float height, Vector4 color, Vector4? top = null)
    {
        var (bx, bz, tx, tz) = (baseSize.X / 2, baseSize.Y / 2, topSize.X / 2, topSize.Y / 2);
        var y = bottom.Y + height;
        Vector3 B(float x, float z) => new(bottom.X + x, bottom.Y, bottom.Z + z);
        Vector3 T(float x, float z) => new(bottom.X + x, y, bottom.Z + z);
        var b0 = B(-bx, -bz);
        var b1 = B(bx, -bz);
        var b2 = B(bx, bz);
        var b3 = B(-bx, bz);
        var t0 = T(-tx, -tz);
        var t1 = T(tx, -tz);
        var t2 = T(tx, tz);
        var t3 = T(-tx, tz);
        Quad(t0, t3, t2, t1, top ?? color);
        Quad(b0, b1, b2, b3, Darker(color, 0.8f));
        Quad(b0, t0, t1, b1, color);
        Quad(b1, t1, t2, b2, color);
        Quad(b2, t2, t3, b3, color);
        Quad(b3, t3, t0, b0, color);
    }

    /// <summary>An upright prism or frustum of <paramref name="sides"/> sides; a top radius of 0 makes a cone.</summary>
    public void Prism(Vector3 bottom, float height, float radiusBottom, float radiusTop, int sides, Vector4 color, Vector4? cap = null, float turn = 0f)
    {
        var top = bottom + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = turn + (MathF.Tau * i / sides);
            var a1 = turn + (MathF.Tau * (i + 1) / sides);
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = bottom + (d0 * radiusBottom);
            var p1 = bottom + (d1 * radiusBottom);
            if (radiusTop > 0)
                Quad(p0, top + (d0 * radiusTop), top + (d1 * radiusTop), p1, color);
            else
                Triangle(p0, top, p1, color);
            Triangle(bottom, p0, p1, Darker(color, 0.8f));
            if (radiusTop > 0)
                Triangle(top, top + (d1 * radiusTop), top + (d0 * radiusTop), cap ?? color);
        }
    }

    /// <summary>A faceted ball: <paramref name="rings"/> bands of <paramref name="sides"/> faces.</summary>
    public void Ball(Vector3 center, Vector3 radius, int sides, int rings, Vector4 color)
    {
        Vector3 P(int ring, int side)
        {
            var phi = MathF.PI * ring / rings;
            var theta = (MathF.Tau * side / sides) + (ring % 2 * MathF.PI / sides);
            return center + (new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var (a, b, c, d) = (P(r, s), P(r, s + 1), P(r + 1, s + 1), P(r + 1, s));
                if (r == 0)
                    Triangle(a, c, d, color);
                else if (r == rings - 1)
                    Triangle(a, b, d, color);
                else
                    Quad(a, b, c, d, color);
            }
        }
    }

    /// <summary>A thin blade from <paramref name="root"/> leaning toward <paramref name="tip"/>, drawn from both sides.</summary>
    public void Blade(Vector3 root, Vector3 tip, float width, Vector4 color)
    {
        var along = Vector3.Normalize(tip - root);
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY) + new Vector3(0.0001f, 0, 0)) * (width / 2);
        var mid = Vector3.Lerp(root, tip, 0.55f);
        Quad(root - side, root + side, mid + (side * 0.7f), mid - (side * 0.7f), color);
        Triangle(mid - (side * 0.7f), mid + (side * 0.7f), tip, Lighter(color, 1.12f));
        Quad(root + side, root - side, mid - (side * 0.7f), mid + (side * 0.7f), Darker(color, 0.9f));
        Triangle(mid + (side * 0.7f), mid - (side * 0.7f), tip, color);
    }

    private Vector3 Place(Vector3 p)
    {
        if (Jitter > 0)
        {
            var h = Hash.Of(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
            p += new Vector3(Hash.Signed(h), Hash.Signed(h >> 8) * 0.5f, Hash.Signed(h >> 16)) * Jitter;
        }
        return Vector3.Transform(p, Transform);
    }

    private Vector4 Shaded(Vector4 color, Vector3 at)
    {
        if (Variation <= 0)
            return color;
        var k = 1f + (Hash.Signed(Hash.Of(at.X, at.Y, at.Z)) * Variation);
        return new Vector4(Math.Clamp(color.X * k, 0, 1), Math.Clamp(color.Y * k, 0, 1), Math.Clamp(color.Z * k, 0, 1), color.W);
    }

    public static Vector4 Darker(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    public static Vector4 Lighter(Vector4 c, float k) => new(MathF.Min(c.X * k, 1), MathF.Min(c.Y * k, 1), MathF.Min(c.Z * k, 1), c.W);
}

/// <summary>A fixed mixing of numbers into bits, so that the same art comes out of every run.</summary>
public static class Hash
{
    public static uint Of(float a, float b, float c)
    {
        var h = 2166136261u;
        foreach (var f in (ReadOnlySpan<float>)[a, b, c])
        {
            h ^= BitConverter.SingleToUInt32Bits(f == 0 ? 0f : f);
            h *= 16777619u;
            h ^= h >> 15;
        }
        return Mix(h);
    }

    public static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    /// <summary>A value in [-1, 1] from the low byte of <paramref name="h"/>.</summary>
    public static float Signed(uint h) => ((h & 0xFF) / 127.5f) - 1f;
}

/// <summary>A small seeded generator (xorshift), the same on every machine.</summary>
public sealed class Dice(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9 : seed;

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    public float Range(float min, float max) => min + ((max - min) * (Next() / (float)uint.MaxValue));
}
