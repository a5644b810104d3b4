namespace OstraEngine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>What a texture gives outside 0 to 1.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>The base of images that materials sample.</summary>
public abstract class Texture : EngineObject
{
    protected Texture() => LiveObjects.DeviceResourceMade();

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Rises whenever the pixels the device must hold change.</summary>
    public int Version { get; protected set; }

    internal object? DeviceData { get; set; }

    internal override void DestroyNow()
    {
        EngineDevices.Current.Graphics.Release(this);
        LiveObjects.DeviceResourceDestroyed();
        base.DestroyNow();
    }
}
