namespace OstraEngine;

/// <summary>
/// A rectangle of a texture in pixels with a border for slicing (left, bottom, right, top) and a pivot. Sprites of
/// one atlas share its texture, so graphics drawing them batch together.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>The pivot in pixels from the rectangle's lower left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The slicing border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The texture coordinates of the rectangle's corners: lower left in x, y and upper right in z, w.</summary>
    public Vector4 OuterUv => Texture.Width == 0 || Texture.Height == 0
        ? new Vector4(0f, 0f, 1f, 1f)
        : new Vector4(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The texture coordinates of the rectangle inside the border.</summary>
    public Vector4 InnerUv => Texture.Width == 0 || Texture.Height == 0
        ? new Vector4(0f, 0f, 1f, 1f)
        : new Vector4((Rect.XMin + Border.X) / Texture.Width, (Rect.YMin + Border.Y) / Texture.Height,
            (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>, in pixels from the lower left, with a pivot
    /// given as a fraction of the rectangle.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var clamped = Rect.MinMaxRect(Math.Max(0f, rect.XMin), Math.Max(0f, rect.YMin), Math.Min(texture.Width, rect.XMax), Math.Min(texture.Height, rect.YMax));
        return new Sprite(texture, clamped, Vector2.Scale(pivot, clamped.Size), pixelsPerUnit, border) { Name = texture.Name };
    }
}

/// <summary>Named sprites that share one texture.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    /// <summary>Adds a sprite cut from the atlas texture, replacing one of the same name.</summary>
    public Sprite Add(string name, Rect rect, Vector4 border = default, Vector2? pivot = null)
    {
        var sprite = Sprite.Create(Texture, rect, pivot ?? new Vector2(0.5f, 0.5f), 100f, border);
        sprite.Name = name;
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>The sprite of that name, or null; the name may end in ".png".</summary>
    public Sprite? GetSprite(string name)
    {
        if (sprites.TryGetValue(name, out var sprite))
            return sprite;
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && sprites.TryGetValue(name[..^4], out sprite))
            return sprite;
        return null;
    }
}
