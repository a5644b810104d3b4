using SkiaSharp;

namespace OstraEngine;

/// <summary>
/// An RGBA image of 8 bits a channel kept in memory, row 0 at the bottom. Pixel writes outside the image do nothing
/// and reads outside it give the nearest edge pixel. Changes reach the device at <see cref="Apply"/>.
/// </summary>
public sealed partial class Texture2D : Texture
{
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} has no pixels.");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture2D Solid(Color32 color, string name)
    {
        var texture = new Texture2D(1, 1) { Name = name };
        texture.pixels[0] = color;
        return texture;
    }

    /// <summary>What stands in for a texture that could not be found: one glaring magenta pixel, named after it.</summary>
    public static Texture2D Missing(string name) => Solid(new Color32(255, 0, 255, 255), "Missing " + name);

    internal ReadOnlySpan<Color32> PixelSpan => pixels;

    public Color GetPixel(int x, int y) => pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
            pixels[(y * Width) + x] = color;
    }

    /// <summary>The colour at (u, v) between the four nearest texel centres, clamped at the edges.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = (u * Width) - 0.5f;
        var y = (v * Height) - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(bottom, top, fy);
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Texture \"{Name}\" has {pixels.Length} pixels, not {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels, 0);
    }

    /// <summary>Sends the pixels to the device before the next draw that samples them.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels become undefined (transparent black).</summary>
    public void Reinitialize(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Resamples the image to a new size, each new pixel read between the four nearest old ones.</summary>
    public void ResizeBilinear(int width, int height)
    {
        var resized = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                resized[(y * width) + x] = GetPixelBilinear((x + 0.5f) / width, (y + 0.5f) / height);
        }
        (Width, Height, pixels) = (width, height, resized);
        Version++;
    }

    /// <summary>
    /// Reads the pixels of <paramref name="source"/> into this texture, resized bilinearly when the sizes differ. Call
    /// <see cref="Apply"/> to draw with them. A depth texture has no pixels to read.
    /// </summary>
    public void ReadPixels(RenderTexture source)
    {
        if (source.HoldsDepthOnly)
            throw new InvalidOperationException($"Render texture \"{source.Name}\" holds depths alone: it has no colours to read.");
        var read = new Color32[source.Width * source.Height];
        EngineDevices.Current.Graphics.ReadTexture(source, read);
        (Width, Height, pixels) = (source.Width, source.Height, read);
        Version++;
    }

    /// <summary>Decodes a PNG or JPEG file's bytes into this texture at the image's size. False for bytes that are no image.</summary>
    public bool LoadImage(byte[] data)
    {
        // The decoder throws rather than answering null when no codec knows the bytes.
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        if (codec is null)
            return false;
        // Straight (not premultiplied) alpha, as the texture keeps it, so half-transparent colours come back whole.
        using var rgba = SKBitmap.Decode(codec, new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (rgba is null)
            return false;
        Width = rgba.Width;
        Height = rgba.Height;
        pixels = new Color32[Width * Height];
        var bytes = rgba.GetPixelSpan();
        for (var row = 0; row < Height; row++)
        {
            // Files list rows from the top; the texture's row 0 is the bottom.
            var source = bytes.Slice(row * rgba.RowBytes, Width * 4);
            var target = (Height - 1 - row) * Width;
            for (var x = 0; x < Width; x++)
                pixels[target + x] = new Color32(source[x * 4], source[(x * 4) + 1], source[(x * 4) + 2], source[(x * 4) + 3]);
        }
        Version++;
        return true;
    }

    /// <summary>The image as a PNG file's bytes.</summary>
    public byte[] EncodeToPng()
    {
        var rgba = new byte[Width * Height * 4];
        for (var row = 0; row < Height; row++)
        {
            var target = row * Width * 4;
            var source = (Height - 1 - row) * Width;
            for (var x = 0; x < Width; x++)
            {
                var p = pixels[source + x];
                (rgba[target + (x * 4)], rgba[target + (x * 4) + 1], rgba[target + (x * 4) + 2], rgba[target + (x * 4) + 3]) = (p.R, p.G, p.B, p.A);
            }
        }
        return PngEncoding.Encode(rgba, Width, Height);
    }

    internal override EngineObject CloneInto(Transform? parent)
    {
        var copy = new Texture2D(Width, Height) { Name = Name, FilterMode = FilterMode, WrapMode = WrapMode };
        pixels.CopyTo(copy.pixels, 0);
        return copy;
    }
}
