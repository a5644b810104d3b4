namespace OstraEngine;

/// <summary>What a render texture holds.</summary>
public enum RenderTextureFormat
{
    /// <summary>RGBA of 8 bits a channel, with the depth buffer its <see cref="RenderTexture.Depth"/> asks for.</summary>
    ARGB32 = 0,

    /// <summary>Depths alone, which a sampler reads in its red channel, 0 near to 1 far; no colour is drawn or read.</summary>
    Depth = 1,
}

/// <summary>
/// An image on the device that cameras and copies draw into and materials sample, RGBA of 8 bits a channel with an
/// optional depth buffer, or depths alone. Its pixels are read back with <see cref="Texture2D.ReadPixels"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width}x{height} has no pixels.");
        Width = width;
        Height = height;
        Depth = depth;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of depth: 0 for none.</summary>
    public int Depth { get; }

    /// <summary>
    /// Colours with a depth buffer, or depths alone: a depth texture takes no colour buffer on the device, nor a copy of
    /// its pixels on a device without one, and is drawn into with one sample whatever <see cref="AntiAliasing"/> says.
    /// </summary>
    public RenderTextureFormat Format { get; init; }

    internal bool HoldsDepthOnly => Format == RenderTextureFormat.Depth;

    /// <summary>Marks the texture as power-of-two sized for samplers that care; the device needs no such mark.</summary>
    public bool IsPowerOfTwo { get; set; }

    /// <summary>
    /// Samples a drawing into it takes for smooth edges: 1 for none. The device draws into multisampled buffers of this
    /// many samples (at most its own limit) and averages them into the texture before it is sampled or read.
    /// </summary>
    public int AntiAliasing { get; set; } = 1;

    /// <summary>The device's pixels changed; readers of the texture see the new ones.</summary>
    internal void MarkDrawn() => Version++;
}
