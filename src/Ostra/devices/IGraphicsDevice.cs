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

    /// <summary>Samples of each pixel the frame is drawn with: 1 for none.</summary>
    int FrameSamples => 1;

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

    /// <summary>
    /// Draws from now on into <paramref name="target"/>, or into the frame when it is null, within the viewport given in
    /// pixels from the bottom left.
    /// </summary>
    void SetTarget(RenderTexture? target, int x, int y, int width, int height);

    /// <summary>Clears the viewport of the target: its colour to <paramref name="color"/>, its depth, or both.</summary>
    void ClearTarget(bool clearColor, bool clearDepth, Color color);

    /// <summary>The camera, light and fog that the following draws see.</summary>
    void SetView(in RenderView view);

    /// <summary>Draws one sub-mesh, uploading its mesh, textures and shader first when they are new or changed.</summary>
    void Draw(in DrawCall call);

    /// <summary>
    /// Uploads what <see cref="Draw"/> of <paramref name="call"/> would upload, its mesh, textures and shader, without
    /// drawing. A loaded scene's renderers are prepared so, so that no draw in play has to upload a piece of the level.
    /// </summary>
    void Prepare(in DrawCall call);

    /// <summary>Reads the pixels of a render texture, row 0 at the bottom, into <paramref name="into"/> of its size.</summary>
    void ReadTexture(RenderTexture texture, Span<Color32> into);

    /// <summary>Frees what the device holds for a mesh, texture or shader that was destroyed.</summary>
    void Release(EngineObject resource);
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

    /// <summary>The picture as a PNG file's bytes.</summary>
    /// <exception cref="InvalidOperationException">The picture is empty.</exception>
    public byte[] EncodeToPng() => PngEncoding.Encode(Rgba, Width, Height);
}
