namespace OstraEngine;

/// <summary>
/// A drawing device with no display. It keeps the cleared colour of each frame as a picture of the frame's size,
/// so screenshots of a headless run show what a window would have been cleared to.
/// </summary>
public sealed class SilentGraphics : IGraphicsDevice
{
    private FrameImage drawing = FrameImage.Empty;
    private FrameImage last = FrameImage.Empty;
    private bool inFrame;

    public bool IsPacedByDisplay => false;

    /// <summary>Ignored: a silent frame is only a colour, so every frame is kept.</summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>Frames ended so far.</summary>
    public int FrameCount { get; private set; }

    public void BeginFrame(int width, int height)
    {
        if (inFrame)
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        inFrame = true;
        if (drawing.Width != width || drawing.Height != height)
            drawing = new FrameImage(width, height, new byte[width * height * 4]);
    }

    public void Clear(float red, float green, float blue, float alpha)
    {
        if (!inFrame)
            throw new InvalidOperationException("Clear called outside a frame.");
        Span<byte> pixel = [ToByte(red), ToByte(green), ToByte(blue), ToByte(alpha)];
        var rgba = drawing.Rgba.AsSpan();
        for (var offset = 0; offset < rgba.Length; offset += 4)
            pixel.CopyTo(rgba[offset..]);
    }

    public void EndFrame()
    {
        if (!inFrame)
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        inFrame = false;
        FrameCount++;
        (last, drawing) = (drawing, last);
    }

    public void Present()
    {
    }

    public FrameImage ReadLastFrame() => last.Width == 0 ? FrameImage.Empty : last with { Rgba = (byte[])last.Rgba.Clone() };

    public void Dispose()
    {
    }

    /// <summary>A channel from 0-1 to 0-255, rounded to nearest as a display device does.</summary>
    internal static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
