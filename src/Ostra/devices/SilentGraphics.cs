namespace OstraEngine;

/// <summary>
/// A drawing device with no display. It keeps the cleared colour of each frame as a picture of the frame's size,
/// so screenshots of a headless run show what a window would have been cleared to. Cameras' clears fill their
/// viewports of the frame or of their render textures; draws are counted, not rasterised.
/// </summary>
public sealed class SilentGraphics : IGraphicsDevice
{
    private FrameImage drawing = FrameImage.Empty;
    private FrameImage last = FrameImage.Empty;

    // A whole-frame clear is only noted, and painted when a part of the frame is cleared or the frame is read:
    // filling a full-size picture each frame would cost more than the frame itself.
    private Color32? drawingFill;
    private Color32? lastFill;
    private bool inFrame;
    private (RenderTexture? Target, int X, int Y, int Width, int Height) silentTarget;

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
        {
            drawing = new FrameImage(width, height, new byte[width * height * 4]);
            drawingFill = null;
        }
    }

    public void Clear(float red, float green, float blue, float alpha)
    {
        if (!inFrame)
            throw new InvalidOperationException("Clear called outside a frame.");
        drawingFill = new Color32(ToByte(red), ToByte(green), ToByte(blue), ToByte(alpha));
    }

    private static void Paint(FrameImage image, ref Color32? fill)
    {
        if (fill is not { } colour)
            return;
        fill = null;
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(image.Rgba.AsSpan()).Fill(colour);
    }

    public void EndFrame()
    {
        if (!inFrame)
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        inFrame = false;
        FrameCount++;
        (last, drawing) = (drawing, last);
        (lastFill, drawingFill) = (drawingFill, lastFill);
    }

    public void Present()
    {
    }

    /// <summary>Draws received since the device was made.</summary>
    public int DrawCount { get; private set; }

    public void SetTarget(RenderTexture? target, int x, int y, int width, int height) => silentTarget = (target, x, y, width, height);

    public void ClearTarget(bool clearColor, bool clearDepth, Color color)
    {
        if (!clearColor || silentTarget.Target is { HoldsDepthOnly: true })
            return;
        var (target, x, y, width, height) = silentTarget;
        Color32 fill = color;
        if (target is not null)
        {
            var pixels = PixelsOf(target);
            for (var row = Math.Max(0, y); row < Math.Min(target.Height, y + height); row++)
                pixels.AsSpan((row * target.Width) + Math.Max(0, x), Math.Max(0, Math.Min(target.Width, x + width) - Math.Max(0, x))).Fill(fill);
            return;
        }
        if (!inFrame)
            return;
        // A camera that clears the whole frame is noted as the frame's clear is.
        if (x <= 0 && y <= 0 && x + width >= drawing.Width && y + height >= drawing.Height)
        {
            drawingFill = fill;
            return;
        }
        Paint(drawing, ref drawingFill);
        var frame = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(drawing.Rgba.AsSpan());
        var left = Math.Max(0, x);
        var span = Math.Min(drawing.Width, x + width) - left;
        for (var row = Math.Max(0, y); span > 0 && row < Math.Min(drawing.Height, y + height); row++)
        {
            // Viewports count rows from the bottom; the frame's picture lists them from the top.
            var top = drawing.Height - 1 - row;
            frame.Slice((top * drawing.Width) + left, span).Fill(fill);
        }
    }

    public void SetView(in RenderView view)
    {
    }

    public void Draw(in DrawCall call) => DrawCount++;

    /// <summary>Nothing is kept for a draw, so there is nothing to make ready.</summary>
    public void Prepare(in DrawCall call)
    {
    }

    public void ReadTexture(RenderTexture texture, Span<Color32> into) => PixelsOf(texture).AsSpan(0, Math.Min(into.Length, texture.Width * texture.Height)).CopyTo(into);

    public void Release(EngineObject resource)
    {
        if (resource is Texture texture)
            texture.DeviceData = null;
    }

    private static Color32[] PixelsOf(RenderTexture texture)
    {
        if (texture.DeviceData is not Color32[] pixels || pixels.Length != texture.Width * texture.Height)
            texture.DeviceData = pixels = new Color32[texture.Width * texture.Height];
        return pixels;
    }

    public FrameImage ReadLastFrame()
    {
        if (last.Width == 0)
            return FrameImage.Empty;
        Paint(last, ref lastFill);
        return last with { Rgba = (byte[])last.Rgba.Clone() };
    }

    public void Dispose()
    {
    }

    /// <summary>A channel from 0-1 to 0-255, rounded to nearest as a display device does.</summary>
    internal static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
