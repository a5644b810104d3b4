namespace OstraEngine;

/// <summary>
/// An image on the device that cameras and copies draw into and materials sample, RGBA of 8 bits a channel with an
/// optional depth buffer. Its pixels are read back with <see cref="Texture2D.ReadPixels"/>.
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
