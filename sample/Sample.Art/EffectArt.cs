using System.Numerics;
using SkiaSharp;

namespace Sample.Art;

/// <summary>
/// The pictures and models of the battle effects: the streak of the blade's trail and the lock ribbon, the glow of the
/// window effect and the bullet's tracer. All lie in "FX/Battle/".
/// </summary>
public static class EffectArt
{
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("FX/Battle/Streak.png", Streak());
        yield return ("FX/Battle/Star.png", Star());
        yield return ("FX/Battle/White.png", Images.White());
        yield return ("FX/Battle/TracerModel.glb", Tracer().Textured("White", Images.White()).ToGlb());
    }

    /// <summary>
    /// A band bright along its middle and fading toward both edges across its width (v) and toward its end along
    /// its length (u): the ribbon behind a blade and the bent lock line.
    /// </summary>
    public static byte[] Streak()
    {
        const int W = 64, H = 32;
        var info = new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        for (var y = 0; y < H; y++)
        {
            var v = (y + 0.5f) / H;
            var across = MathF.Pow(MathF.Sin(MathF.PI * v), 1.5f);
            for (var x = 0; x < W; x++)
            {
                var u = (x + 0.5f) / W;
                var along = 1f - (u * u);
                var core = MathF.Pow(across, 6f);
                var white = (byte)(200 + (55 * core));
                bitmap.SetPixel(x, y, new SKColor(white, white, white, (byte)(255 * across * along)));
            }
        }
        return Images.Png(bitmap);
    }

    /// <summary>A four-pointed sparkle with a soft halo, the particle of the effect inside the result window.</summary>
    public static byte[] Star()
    {
        const int S = 64;
        var info = new SKImageInfo(S, S, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                var dx = MathF.Abs(((x + 0.5f) / S * 2f) - 1f);
                var dy = MathF.Abs(((y + 0.5f) / S * 2f) - 1f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var halo = MathF.Max(0f, 1f - r) * 0.5f;
                var rays = MathF.Max(0f, 1f - (dx * 12f) - dy) + MathF.Max(0f, 1f - (dy * 12f) - dx);
                var a = Math.Clamp(halo + rays, 0f, 1f);
                bitmap.SetPixel(x, y, new SKColor(255, 255, 255, (byte)(255 * a)));
            }
        }
        return Images.Png(bitmap);
    }

    /// <summary>
    /// The bullet in flight: a thin bright rod along +z, its tail longer than its head, and a glowing head. The node
    /// "Tracer" draws it.
    /// </summary>
    public static Model Tracer()
    {
        var m = new MeshBuilder();
        var hot = new Vector4(1f, 0.95f, 0.7f, 1f);
        var tail = new Vector4(1f, 0.6f, 0.15f, 1f);
        m.Box(new Vector3(0, 0, -0.4f), new Vector3(0.07f, 0.07f, 0.8f), tail);
        m.Box(new Vector3(0, 0, 0.02f), new Vector3(0.12f, 0.12f, 0.14f), hot);
        return Props.Single("Tracer", m);
    }
}
