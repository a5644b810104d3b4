using OstraEngine;
using OstraEngine.Desktop;
using Silk.NET.OpenGL;

namespace Tessel.EndToEnd;

/// <summary>The desktop window and drawing device, opened in this process on the private display.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopDeviceTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly VirtualDisplay display;
    private readonly SdlWindow window;
    private readonly GlGraphics graphics;
    private readonly InputFeed feed = new();
    private readonly InputState input = new();

    public DesktopDeviceTests(VirtualDisplay display)
    {
        this.display = display;
        window = display.OpenWindow("Device test", 160, 120);
        graphics = new GlGraphics(window) { KeepLastFrame = true };
    }

    [Fact]
    public void The_window_measures_itself_in_pixels_and_shares_the_clipboard()
    {
        // The virtual display has no density of its own: one pixel a window unit.
        Assert.Equal((160, 120, 1f), (window.Width, window.Height, window.ContentScale));
        Assert.Equal(new PixelRect(0, 0, 160, 120), window.SafeArea);

        window.ClipboardText = "复制 copy";
        Assert.Equal("复制 copy", window.ClipboardText);

        window.SetResolution(200, 100, fullScreen: false);
        window.PollEvents(new InputFeed());
        Assert.Equal((200, 100), (window.Width, window.Height));
    }

    [Fact]
    public void A_read_back_frame_has_its_top_row_first()
    {
        graphics.BeginFrame(window.Width, window.Height);
        graphics.Clear(0f, 0f, 1f, 1f);

        // Paint only the top ten rows red; OpenGL counts rows from the bottom.
        var gl = graphics.Gl;
        gl.Enable(EnableCap.ScissorTest);
        gl.Scissor(0, window.Height - 10, (uint)window.Width, 10);
        graphics.Clear(1f, 0f, 0f, 1f);
        gl.Disable(EnableCap.ScissorTest);
        graphics.EndFrame();
        graphics.Present();

        var frame = graphics.ReadLastFrame();
        Assert.Equal((160, 120), (frame.Width, frame.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), frame.PixelAt(5, 9));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), frame.PixelAt(5, 10));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), frame.PixelAt(159, 119));
    }

    [Fact]
    public void Typed_text_and_a_click_arrive_as_the_frames_input()
    {
        var id = XTool.WaitForWindow(display.Name, "Device test");
        XTool.Focus(display.Name, id);
        window.TextInputEnabled = true;
        RunFramesUntil(() => true);

        XTool.Type(display.Name, "ok");
        var typed = "";
        RunFramesUntil(() => (typed += input.TypedText) == "ok");
        Assert.Equal("ok", typed);

        // 30 pixels down from the top of a 120-pixel window is 90 up from its bottom.
        XTool.ClickAt(display.Name, id, 20, 30);
        RunFramesUntil(() => input.IsDown(KeyCode.Mouse0) || input.Touches.Count > 0);
        Assert.Equal(new Vector2(20, 90), input.MousePosition);
        Assert.Equal(TouchPhase.Began, input.Touches[0].Phase);
    }

    /// <summary>Polls the window and takes in its input, a frame at a time, until <paramref name="done"/> holds.</summary>
    private void RunFramesUntil(Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            window.PollEvents(feed);
            input.NextFrame(feed, 1f / 60f);
            if (done())
                return;
            Thread.Sleep(10);
        }
        while (waited.Elapsed < Patience);
    }

    public void Dispose()
    {
        graphics.Dispose();
        window.Dispose();
    }
}
