using SkiaSharp;

namespace OstraEngine;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>One glyph in a font's atlas, in pixels of the size it was drawn at; y up from the baseline.</summary>
public readonly record struct GlyphInfo(Vector4 Uv, float Left, float Top, float Width, float Height, float Advance);

/// <summary>
/// A typeface drawn on demand into one atlas texture, so all the text of one font batches together. Glyphs are
/// drawn at the pixel size they appear on screen, which keeps text sharp at any window size. A character the
/// typeface lacks is taken from a system font that has it (Chinese from the installed CJK font). When the atlas is
/// full it grows, and at its largest it is cleared and every text using it is built again.
/// </summary>
public sealed class Font : EngineObject
{
    private const int Padding = 1;
    private const int MaxAtlasSize = 4096;
    private static Font? defaultFont;
    private readonly SKTypeface typeface;
    private readonly SKFont probe;
    private readonly Dictionary<int, SKTypeface> fallbacks = [];
    private readonly Dictionary<(int Codepoint, int Size, FontStyle Style), GlyphInfo> glyphs = [];
    private readonly Dictionary<int, (float Ascent, float Descent, float LineHeight)> metrics = [];
    private Texture2D atlas;
    private int shelfX = 4;
    private int shelfY = 4;
    private int shelfHeight;

    /// <summary>Raised when the atlas was cleared: the glyph positions of every text of this font are stale.</summary>
    public static event Action<Font>? TextureRebuilt;

    public Font(string familyName)
    {
        Name = familyName;
        typeface = SKTypeface.FromFamilyName(familyName) ?? SKTypeface.Default;
        probe = new SKFont(typeface, 12f);
        atlas = NewAtlas(512);
    }

    private Font(SKTypeface typeface, string name)
    {
        Name = name;
        this.typeface = typeface;
        probe = new SKFont(typeface, 12f);
        atlas = NewAtlas(512);
    }

    /// <summary>A font read from a TrueType or OpenType file's bytes.</summary>
    public static Font FromData(byte[] data, string name)
    {
        using var skData = SKData.CreateCopy(data);
        var face = SKTypeface.FromData(skData) ?? throw new ArgumentException($"\"{name}\" is not a font file.", nameof(data));
        return new Font(face, name);
    }

    /// <summary>The system sans-serif font, shared.</summary>
    public static Font Default => defaultFont is { IsDestroyed: false } ? defaultFont : defaultFont = new Font("DejaVu Sans");

    public Texture2D MaterialTexture => atlas;

    /// <summary>Increases each time the atlas is cleared.</summary>
    public int Generation { get; private set; }

    /// <summary>Ascent (up, positive), descent (down, positive) and the distance between baselines at a pixel size.</summary>
    public (float Ascent, float Descent, float LineHeight) MetricsAt(int pixelSize)
    {
        if (metrics.TryGetValue(pixelSize, out var known))
            return known;
        using var font = new SKFont(typeface, pixelSize);
        var m = font.Metrics;
        var result = (-m.Ascent, m.Descent, -m.Ascent + m.Descent + m.Leading);
        metrics[pixelSize] = result;
        return result;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> at <paramref name="pixelSize"/>, drawn into the atlas on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize, FontStyle style)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = (codepoint, pixelSize, style);
        if (glyphs.TryGetValue(key, out var glyph))
            return glyph;
        glyph = Render(codepoint, pixelSize, style);
        glyphs[key] = glyph;
        return glyph;
    }

    /// <summary>Sends glyphs drawn since the last call to the device.</summary>
    internal void ApplyAtlas() => atlas.Apply();

    private GlyphInfo Render(int codepoint, int pixelSize, FontStyle style)
    {
        var face = probe.ContainsGlyph(codepoint) ? typeface : FallbackFor(codepoint) ?? typeface;
        using var font = new SKFont(face, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Embolden = (style & FontStyle.Bold) != 0,
            SkewX = (style & FontStyle.Italic) != 0 ? -0.2f : 0f,
        };
        var text = char.ConvertFromUtf32(codepoint);
        var advance = font.MeasureText(text, out var bounds);
        if (bounds.Width <= 0f || bounds.Height <= 0f)
            return new GlyphInfo(default, 0f, 0f, 0f, 0f, advance);
        var width = (int)MathF.Ceiling(bounds.Width) + 2;
        var height = (int)MathF.Ceiling(bounds.Height) + 2;
        var left = MathF.Floor(bounds.Left) - 1f;
        var top = MathF.Floor(bounds.Top) - 1f;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, paint);
        }
        var (x, y) = Place(width, height);
        var alphas = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        for (var row = 0; row < height; row++)
        {
            // Bitmap rows run from the top; texture rows from the bottom.
            var ty = y + (height - 1 - row);
            for (var column = 0; column < width; column++)
                atlas.SetPixel(x + column, ty, new Color32(255, 255, 255, alphas[(row * rowBytes) + column]));
        }
        var size = (float)atlas.Width;
        var uv = new Vector4(x / size, y / size, (x + width) / size, (y + height) / size);
        return new GlyphInfo(uv, left, -top, width, height, advance);
    }

    private (int X, int Y) Place(int width, int height)
    {
        while (true)
        {
            if (shelfX + width + Padding > atlas.Width)
            {
                shelfX = 4;
                shelfY += shelfHeight + Padding;
                shelfHeight = 0;
            }
            if (shelfY + height + Padding <= atlas.Height)
            {
                var place = (shelfX, shelfY);
                shelfX += width + Padding;
                shelfHeight = Math.Max(shelfHeight, height);
                return place;
            }
            GrowOrClear();
        }
    }

    private void GrowOrClear()
    {
        var size = Math.Min(atlas.Width * 2, MaxAtlasSize);
        if (size == atlas.Width)
        {
            glyphs.Clear();
            shelfX = shelfY = 4;
            shelfHeight = 0;
            atlas.SetPixels32(new Color32[atlas.Width * atlas.Height]);
            Generation++;
            TextureRebuilt?.Invoke(this);
            return;
        }
        // A bigger atlas keeps the placed glyphs at the same pixels; their texture coordinates shrink with it.
        var old = atlas.GetPixels32();
        var oldSize = atlas.Width;
        atlas.Reinitialize(size, size);
        for (var y = 0; y < oldSize; y++)
        {
            for (var x = 0; x < oldSize; x++)
                atlas.SetPixel(x, y, old[(y * oldSize) + x]);
        }
        var scale = (float)oldSize / size;
        foreach (var key in glyphs.Keys.ToArray())
        {
            var g = glyphs[key];
            glyphs[key] = g with { Uv = g.Uv * scale };
        }
        Generation++;
        TextureRebuilt?.Invoke(this);
    }

    private SKTypeface? FallbackFor(int codepoint)
    {
        if (fallbacks.TryGetValue(codepoint, out var face))
            return face;
        face = SKFontManager.Default.MatchCharacter(codepoint);
        if (face is not null)
            fallbacks[codepoint] = face;
        return face;
    }

    private static Texture2D NewAtlas(int size) => new(size, size) { Name = "Font atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
}
