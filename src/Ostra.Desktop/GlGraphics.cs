using System.Diagnostics;
using Silk.NET.OpenGL;

namespace OstraEngine.Desktop;

/// <summary>
/// The OpenGL drawing device of an <see cref="SdlWindow"/>. Presenting swaps the window, which waits for the display
/// when the driver allows it. The frame is drawn into a multisampled buffer for smooth edges and resolved into the
/// window when it ends.
/// </summary>
public sealed partial class GlGraphics : IGraphicsDevice
{
    private readonly SdlWindow window;
    // Some drivers accept vsync and still return from every swap at once. After this many swaps, if they came at
    // more than twice the display's rate, the frames are paced by the clock instead.
    private const int SwapsToJudgeVsync = 60;

    private FrameImage last = FrameImage.Empty;
    private bool vsyncWorks;
    private int swapsJudged;
    private long firstSwap;
    private int width;
    private int height;

    public GlGraphics(SdlWindow window)
    {
        this.window = window;
        Gl = GL.GetApi(SdlWindow.GetProcAddress);
        Renderer = Gl.GetStringS(StringName.Renderer) ?? "";
        vsyncWorks = window.VsyncOn;
        programs = new GlPrograms(Gl);
        meshes = new GlMeshes(Gl);
        textures = new GlTextures(Gl);
        SetUpState();
    }

    /// <summary>The OpenGL functions of the window's context, for the renderer.</summary>
    public GL Gl { get; }

    /// <summary>The driver's name for the renderer, for the log.</summary>
    public string Renderer { get; }

    public bool IsPacedByDisplay => vsyncWorks;

    public bool KeepLastFrame { get; set; }

    /// <summary>Engine textures that hold objects on this device now; destroying one frees them.</summary>
    internal int LiveTextureCount => textures.LiveCount;

    internal GlMeshes Meshes => meshes;

    public void BeginFrame(int width, int height)
    {
        (this.width, this.height) = (width, height);
        BindFrame();
        Gl.Viewport(0, 0, (uint)width, (uint)height);
        Gl.Disable(EnableCap.ScissorTest);
    }

    public void Clear(float red, float green, float blue, float alpha)
    {
        Gl.ClearColor(red, green, blue, alpha);
        Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
    }

    public void EndFrame()
    {
        ResolveFrame();
        if (KeepLastFrame && width > 0 && height > 0)
            last = ReadBackBuffer();
    }

    public void Present()
    {
        window.Swap();
        if (vsyncWorks && swapsJudged <= SwapsToJudgeVsync)
            JudgeVsync();
    }

    public FrameImage ReadLastFrame() => last;

    public void Dispose()
    {
        programs.Dispose();
        ReleaseFrame();
    }

    private void JudgeVsync()
    {
        if (swapsJudged++ == 0)
        {
            firstSwap = Stopwatch.GetTimestamp();
            return;
        }

        if (swapsJudged <= SwapsToJudgeVsync)
            return;
        var perSwap = Stopwatch.GetElapsedTime(firstSwap).TotalSeconds / SwapsToJudgeVsync;
        vsyncWorks = perSwap >= 0.5 / Math.Max(1, window.Display.RefreshRate);
    }

    /// <summary>Reads the drawn frame before the swap, opaque, and turns OpenGL's bottom-up rows into top-first ones.</summary>
    private unsafe FrameImage ReadBackBuffer()
    {
        var rgba = new byte[width * height * 4];
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        Gl.ReadBuffer(ReadBufferMode.Back);
        fixed (byte* pixels = rgba)
            Gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        // The window shows colour alone: whatever blending left in the buffer's alpha, the frame as seen is opaque.
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;

        var row = width * 4;
        var swap = new byte[row];
        for (var top = 0; top < height / 2; top++)
        {
            var upper = rgba.AsSpan(top * row, row);
            var lower = rgba.AsSpan((height - 1 - top) * row, row);
            upper.CopyTo(swap);
            lower.CopyTo(upper);
            swap.CopyTo(lower);
        }

        return new FrameImage(width, height, rgba);
    }
}
