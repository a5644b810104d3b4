namespace OstraEngine;

/// <summary>
/// The drawing device. A frame is begun, cleared, drawn into, ended and presented; the last presented frame can be
/// read back for screenshots.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>True when presenting waits for the display, so the frame loop needs no pacing of its own.</summary>
    bool IsPacedByDisplay { get; }

    /// <summary>
    /// While true, each ended frame is kept for <see cref="ReadLastFrame"/>. Reading back costs time on a real device,
    /// so it is off unless pictures of the frames are wanted.
    /// </summary>
    bool KeepLastFrame { get; set; }

    /// <summary>Starts a frame that covers <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    void BeginFrame(int width, int height);

    /// <summary>Fills the whole frame with one colour, each channel 0 to 1.</summary>
    void Clear(float red, float green, float blue, float alpha);

    /// <summary>Ends the frame's drawing; the picture is complete but not shown yet.</summary>
    void EndFrame();

    /// <summary>Shows the ended frame.</summary>
    void Present();

    /// <summary>The last frame ended while <see cref="KeepLastFrame"/> was on, as RGBA bytes, top row first; empty before one.</summary>
    FrameImage ReadLastFrame();
}

/// <summary>A picture as RGBA bytes, four a pixel, top row first.</summary>
public sealed record FrameImage(int Width, int Height, byte[] Rgba)
{
    public static readonly FrameImage Empty = new(0, 0, []);

    /// <summary>The pixel at column x and row y (row 0 at the top) as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        var offset = ((y * Width) + x) * 4;
        return (Rgba[offset], Rgba[offset + 1], Rgba[offset + 2], Rgba[offset + 3]);
    }
}
