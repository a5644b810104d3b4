namespace OstraEngine;

public sealed partial class Texture2D
{
    /// <summary>
    /// Packs <paramref name="textures"/> into this texture, which takes the atlas's size, and returns where each one lies
    /// in texture coordinates (row 0 at the bottom), with <paramref name="padding"/> pixels between them. An empty
    /// entry gets an empty rectangle. The atlas's sides are powers of two up to <paramref name="maximumAtlasSize"/>;
    /// when the textures do not fit at that size they are all scaled down by halves until they do.
    /// </summary>
    public Rect[] PackTextures(Texture2D?[] textures, int padding, int maximumAtlasSize = 2048)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumAtlasSize, 1);
        for (var scale = 1f; ; scale *= 0.5f)
        {
            if (TryLayout(textures, padding, maximumAtlasSize, scale) is { } layout)
            {
                Fill(textures, layout);
                return Normalised(layout);
            }
        }
    }

    private readonly record struct Place(int X, int Y, int Width, int Height);

    private sealed record Layout(int Width, int Height, Place[] Places);

    private static Layout? TryLayout(Texture2D?[] textures, int padding, int maximum, float scale)
    {
        var sizes = new (int Width, int Height)[textures.Length];
        int widest = 1, tallest = 1;
        for (var i = 0; i < textures.Length; i++)
        {
            if (textures[i] is not { } texture)
                continue;
            sizes[i] = (Math.Max(1, (int)(texture.Width * scale)), Math.Max(1, (int)(texture.Height * scale)));
            widest = Math.Max(widest, sizes[i].Width);
            tallest = Math.Max(tallest, sizes[i].Height);
        }
        var width = (int)Math.Min(maximum, NextPowerOfTwo(widest));
        var height = (int)Math.Min(maximum, NextPowerOfTwo(tallest));
        while (true)
        {
            if (Shelves(sizes, textures, padding, width, height) is { } places)
                return new Layout(width, height, places);
            if (width >= maximum && height >= maximum)
                // Once every texture is down to one pixel, halving cannot help.
                return widest == 1 && tallest == 1 ? throw new ArgumentException($"{textures.Length} textures do not fit an atlas of {maximum}.") : null;
            if ((height < width && height < maximum) || width >= maximum)
                height *= 2;
            else
                width *= 2;
        }
    }

    // Tallest first, left to right in rows from the bottom.
    private static Place[]? Shelves((int Width, int Height)[] sizes, Texture2D?[] textures, int padding, int width, int height)
    {
        var order = Enumerable.Range(0, sizes.Length).Where(i => textures[i] is not null)
            .OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        var places = new Place[sizes.Length];
        int x = 0, y = 0, shelfHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x > 0 && x + w > width)
            {
                x = 0;
                y += shelfHeight + padding;
                shelfHeight = 0;
            }
            if (x + w > width || y + h > height)
                return null;
            places[i] = new Place(x, y, w, h);
            x += w + padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return places;
    }

    private void Fill(Texture2D?[] textures, Layout layout)
    {
        Reinitialize(layout.Width, layout.Height);
        for (var i = 0; i < textures.Length; i++)
        {
            if (textures[i] is not { } source)
                continue;
            var place = layout.Places[i];
            var same = place.Width == source.Width && place.Height == source.Height;
            for (var y = 0; y < place.Height; y++)
            {
                for (var x = 0; x < place.Width; x++)
                {
                    pixels[((place.Y + y) * Width) + place.X + x] = same
                        ? source.pixels[(y * source.Width) + x]
                        : source.GetPixelBilinear((x + 0.5f) / place.Width, (y + 0.5f) / place.Height);
                }
            }
        }
        Version++;
    }

    private static Rect[] Normalised(Layout layout)
    {
        var rects = new Rect[layout.Places.Length];
        for (var i = 0; i < rects.Length; i++)
        {
            var p = layout.Places[i];
            rects[i] = p.Width == 0 ? default : new Rect((float)p.X / layout.Width, (float)p.Y / layout.Height,
                (float)p.Width / layout.Width, (float)p.Height / layout.Height);
        }
        return rects;
    }

    private static long NextPowerOfTwo(int value) => (long)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value);
}
