using System.Numerics;
using SkiaSharp;

namespace Sample.Art;

/// <summary>
/// What the camp's portrait stages: the hero's hair as a model of its own, drawn white so that the hair colour
/// texture gives it its colour, and the small textures of the faces ("Face/X/X") and hair colours ("HairColor/X/X").
/// The figures' colours lie in their vertices and their texture coordinates point at one texel, so each of these
/// textures is a single colour that tints what it is set on.
/// </summary>
public static class Portraits
{
    /// <summary>The faces a look may name: the skin's tint.</summary>
    public static readonly (string Name, Vector4 Tint)[] Faces =
    [
        ("Fair", new(0.84f, 0.8f, 0.77f, 1f)),
        ("Sun", new(0.7f, 0.58f, 0.5f, 1f)),
    ];

    /// <summary>The hair colours a look may name.</summary>
    public static readonly (string Name, Vector4 Color)[] HairColors =
    [
        ("Chestnut", new(0.3f, 0.17f, 0.1f, 1f)),
        ("Raven", new(0.07f, 0.06f, 0.07f, 1f)),
        ("Wheat", new(0.66f, 0.52f, 0.28f, 1f)),
        ("Ember", new(0.55f, 0.18f, 0.08f, 1f)),
    ];

    public static IEnumerable<(string Path, byte[] Bytes)> Files(Func<Model, byte[]> glb)
    {
        yield return ("Models/Hero/HeroHair.glb", glb(Hair()));
        foreach (var (name, tint) in Faces)
            yield return ($"Face/{name}/{name}.png", Solid(tint));
        foreach (var (name, color) in HairColors)
            yield return ($"HairColor/{name}/{name}.png", Solid(color));
    }

    /// <summary>A cap of hair a little larger than the hero's own, so that it covers it, with the tail at the back.</summary>
    public static Model Hair()
    {
        var m = new MeshBuilder();
        m.TaperedBox(new Vector3(0, 1.795f, -0.012f), new Vector2(0.275f, 0.275f), new Vector2(0.21f, 0.19f), 0.1f, Vector4.One);
        m.Box(new Vector3(0, 1.74f, -0.122f), new Vector3(0.265f, 0.15f, 0.045f), Vector4.One);
        return Props.Single("HeroHair", m);
    }

    private static byte[] Solid(Vector4 c) =>
        Images.Draw(4, 4, canvas => canvas.Clear(new SKColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255))));
}
