/*
 * Owns the native window and its GL context, and stands between SDL and the engine for events,
 * clipboard, title and display facts. The constructor sets up video, window and context in that
 * order, undoing the earlier steps if one fails. In each frame the caller runs PollEvents, which
 * sends keys, pointers and touches to the InputFeed and window changes to the Changed event, then
 * draws and calls Swap. SDL measures mostly in window units with y down, so positions and sizes
 * pass through ContentScale and are flipped against the pixel height.
 */
using SDL;
using static SDL.SDL3;

namespace OstraEngine.Desktop;

/// <summary>
/// A resizable SDL window with an OpenGL 3.3 core context. It draws at the display's full pixel density and reports
/// sizes in drawable pixels; pointer and touch positions are turned into pixels, y up from the bottom.
/// </summary>
public sealed unsafe class SdlWindow : IWindow
{
    private readonly SDL_Window* window;
    private readonly SDL_GLContextState* context;
    private string title;
    /// <summary>
    /// Remembers a minimise so that only the return from it is reported as Restored.
    /// </summary>
    private bool minimised;
    private bool textInput;
    private bool disposed;

    /// <summary>Opens the window at <paramref name="width"/> by <paramref name="height"/> window units.</summary>
    /// <exception cref="DeviceUnavailableException">There is no display, or it offers no OpenGL 3.3 core context.</exception>
    public SdlWindow(string title, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);

        // The game's text fields show the input method's composition themselves.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new DeviceUnavailableException($"no display to open a window on ({SDL_GetError()})");

        // SDL reads these attributes when it creates the window and the context, so they must be
        // set before either exists.
        RequestCoreContext();
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        window = SDL_CreateWindow(title, width, height, flags);
        if (window == null)
            throw Fail("could not open a window");
        context = SDL_GL_CreateContext(window);
        if (context == null)
            throw Fail("the display offers no OpenGL 3.3 core context");
        // The context must be current before the swap interval can be set, and before GL calls are
        // made on this thread.
        SDL_GL_MakeCurrent(window, context);
        VsyncOn = SDL_GL_SetSwapInterval(1);
        this.title = title;

        // Text input starts off; the game turns it on while a text field has the focus.
        SDL_StopTextInput(window);
    }

    /// <summary>When set, every key and mouse button that arrives is logged as "input: key down W" and the like.</summary>
    public bool TraceInput { get; init; }

    /// <summary>True when the driver accepted waiting for the display at each swap.</summary>
    internal bool VsyncOn { get; }

    internal SDL_Window* Handle => window;

    public int Width => PixelSize().Width;

    public int Height => PixelSize().Height;

    /// <summary>
    /// Pixels per window unit: 2 on a display where a window 800 units wide has 1600 pixels. SDL
    /// returns 0 on failure, which becomes 1 so that callers can multiply and divide by it.
    /// </summary>
    public float ContentScale => SDL_GetWindowPixelDensity(window) is var density and > 0 ? density : 1f;

    /// <summary>
    /// Takes 96 as the density at scale 1, so a display scale of 1.5 gives 144.
    /// </summary>
    public float Dpi => 96f * (SDL_GetWindowDisplayScale(window) is var scale and > 0 ? scale : 1f);

    /// <summary>
    /// The part of the window that is clear of notches and system bars, in pixels from the bottom
    /// left; the whole window when SDL can't tell.
    /// </summary>
    public PixelRect SafeArea
    {
        get
        {
            SDL_Rect area;
            if (!SDL_GetWindowSafeArea(window, &area))
                return new PixelRect(0, 0, Width, Height);
            var scale = ContentScale;
            var height = Height;
            var top = (int)MathF.Round(area.y * scale);
            var areaHeight = (int)MathF.Round(area.h * scale);
            // SDL measures from the top, so the bottom edge is what remains below the area. With a
            // scale of 2 and a height of 1200, an area at y 20 and 560 high has a top of 40 and a
            // height of 1120, and so starts at 1200 - 40 - 1120 = 40.
            return new PixelRect((int)MathF.Round(area.x * scale), height - top - areaHeight, (int)MathF.Round(area.w * scale), areaHeight);
        }
    }

    /// <summary>
    /// The desktop mode of the display the window is on, in pixels: 1512 units at density 2 give
    /// 3024. An unknown refresh rate counts as 60, and without a mode the window's own size stands
    /// in.
    /// </summary>
    public Resolution Display
    {
        get
        {
            var mode = SDL_GetDesktopDisplayMode(SDL_GetDisplayForWindow(window));
            if (mode == null)
                return new Resolution(Width, Height, 60);
            var density = mode->pixel_density > 0 ? mode->pixel_density : 1f;
            var refresh = mode->refresh_rate > 0 ? (int)MathF.Round(mode->refresh_rate) : 60;
            return new Resolution((int)(mode->w * density), (int)(mode->h * density), refresh);
        }
    }

    /// <summary>
    /// Stays true after a close request; only Close or Dispose ends it.
    /// </summary>
    public bool IsOpen => !disposed;

    public bool IsFullScreen
    {
        get => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        set => SDL_SetWindowFullscreen(window, value);
    }

    public string Title
    {
        get => title;
        set
        {
            title = value ?? "";
            SDL_SetWindowTitle(window, title);
        }
    }

    public bool KeepAwake
    {
        // SDL's switch has the opposite sense: the display is kept awake while the screen saver is
        // disabled.
        get => !SDL_ScreenSaverEnabled();
        set
        {
            if (value)
                SDL_DisableScreenSaver();
            else
                SDL_EnableScreenSaver();
        }
    }

    public bool TextInputEnabled
    {
        get => textInput;
        set
        {
            // Starting and stopping can show or hide an on-screen keyboard, so setting the same
            // value again does nothing.
            if (value == textInput)
                return;
            textInput = value;
            if (value)
                SDL_StartTextInput(window);
            else
                SDL_StopTextInput(window);
        }
    }

    public string ClipboardText
    {
        // Gives an empty string, not null, when the clipboard holds no text.
        get => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";
        set => SDL_SetClipboardText(value ?? "");
    }

    /// <summary>
    /// Raised from inside PollEvents, so handlers run on its thread while later events may still be
    /// waiting.
    /// </summary>
    public event Action<WindowChange>? Changed;

    /// <summary>
    /// Takes pixels, while SDL wants window units: 1920 at a scale of 2 asks for 960. The lower
    /// bound of 1 keeps a tiny request from rounding to 0.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var scale = ContentScale;
        SDL_SetWindowSize(window, Math.Max(1, (int)MathF.Round(width / scale)), Math.Max(1, (int)MathF.Round(height / scale)));
        SDL_SetWindowFullscreen(window, fullScreen);
    }

    /// <summary>
    /// Empties SDL's queue. The scale and height are read once, before the loop, and serve the
    /// whole batch.
    /// </summary>
    public void PollEvents(InputFeed input)
    {
        var scale = ContentScale;
        var height = Height;
        SDL_Event e;
        while (SDL_PollEvent(&e))
            Dispatch(ref e, input, scale, height);
    }

    private void Dispatch(ref SDL_Event e, InputFeed input, float scale, int height)
    {
        switch (e.Type)
        {
            // The guarded case must stand before the plain one below, which thereby receives only
            // the repeats of a held key.
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat:
                input.KeyDown(Traced("key down", SdlKeys.From(e.key.scancode)));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                input.KeyRepeated(SdlKeys.From(e.key.scancode));
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                input.KeyUp(Traced("key up", SdlKeys.From(e.key.scancode)));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                input.TextTyped(PtrToStringUTF8(e.text.text, false) ?? "");
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                input.Composition(PtrToStringUTF8(e.edit.text, false) ?? "");
                break;

            // Touches reach the game as touches; SDL's copies of them as mouse events would count them twice.
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when e.motion.which != SDL_TOUCH_MOUSEID:
                // Scales to pixels and then flips: at a scale of 2 and a height of 1200, y 100
                // becomes 1200 - 200 = 1000.
                input.MouseMoved(e.motion.x * scale, height - (e.motion.y * scale));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.which != SDL_TOUCH_MOUSEID:
                // Buttons the engine has no number for give -1 and are ignored.
                if (MouseButton(e.button.button) is var button and >= 0)
                {
                    // The position goes first, so that the press or release counts at the place
                    // where it happened, even if no motion event came before it.
                    input.MouseMoved(e.button.x * scale, height - (e.button.y * scale));
                    input.MouseButton(button, e.button.down);
                    Traced(e.button.down ? "button down" : "button up", KeyCode.Mouse0 + button);
                }

                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                // With reversed ("natural") scrolling SDL delivers negated amounts; the factor
                // turns them back.
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                input.MouseWheel(e.wheel.x * flip, e.wheel.y * flip);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                // Finger positions are fractions of the window from 0 to 1, so they are multiplied
                // by the pixel size and not by the scale: y 0.25 in a height of 1200 becomes 900.
                input.TouchBegan((long)e.tfinger.fingerID, e.tfinger.x * Width, height * (1f - e.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                input.TouchMoved((long)e.tfinger.fingerID, e.tfinger.x * Width, height * (1f - e.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                input.TouchEnded((long)e.tfinger.fingerID, e.tfinger.x * Width, height * (1f - e.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                input.TouchCanceled((long)e.tfinger.fingerID);
                break;

            // Only reports the wish; the window stays open until someone calls Close. SDL normally
            // follows the close request of the last window with a quit event, so handlers may be
            // told twice.
            case SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                Changed?.Invoke(WindowChange.CloseRequested);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                minimised = true;
                Changed?.Invoke(WindowChange.Minimised);
                break;
            // SDL also sends these when a window that was not minimised is maximised or leaves
            // that state; the guard leaves those out.
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED when minimised:
                minimised = false;
                Changed?.Invoke(WindowChange.Restored);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Changed?.Invoke(WindowChange.FocusGained);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Keys let go while another window has the focus send no event here, so without
                // this they would stay held.
                input.ReleaseAll();
                Changed?.Invoke(WindowChange.FocusLost);
                break;
            case SDL_EventType.SDL_EVENT_LOW_MEMORY:
                Changed?.Invoke(WindowChange.LowMemory);
                break;
            // Follows the size in pixels, so a move to a display of another density counts as a
            // resize even when the window units stay the same.
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                Changed?.Invoke(WindowChange.Resized);
                break;
        }
    }

    /// <summary>
    /// Hands the key back unchanged so that the call can wrap an argument. It logs the mapped key
    /// code, not the SDL scancode.
    /// </summary>
    private KeyCode Traced(string what, KeyCode key)
    {
        if (TraceInput)
            Log.Info($"input: {what} {key}");
        return key;
    }

    /// <summary>Swaps the drawn frame onto the screen.</summary>
    internal void Swap() => SDL_GL_SwapWindow(window);

    internal static IntPtr GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    public void Close() => Dispose();

    /// <summary>
    /// Releases in the reverse order of creation: context, window, then the subsystems. Further
    /// calls do nothing, which lets Close and Dispose both be used.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
    }

    private (int Width, int Height) PixelSize()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(window, &width, &height);
        return (width, height);
    }

    /// <summary>
    /// SDL counts left 1, middle 2, right 3, while the engine has right as 1 and middle as 2, so
    /// those two swap places; the side buttons 4 and 5 become 3 and 4.
    /// </summary>
    private static int MouseButton(byte sdlButton) => sdlButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        4 => 3,
        5 => 4,
        _ => -1,
    };

    private static void RequestCoreContext()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        // Depth and stencil sizes are minimums the driver must meet, for drawing straight to the
        // window.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
    }

    /// <summary>
    /// Cleans up after a constructor step that failed and returns the exception for the caller to
    /// throw. A context or window that was not made yet is null and is skipped.
    /// </summary>
    private DeviceUnavailableException Fail(string what)
    {
        // Read first, because the cleanup calls below could replace SDL's last error message.
        var reason = SDL_GetError();
        if (context != null)
            SDL_GL_DestroyContext(context);
        if (window != null)
            SDL_DestroyWindow(window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
        return new DeviceUnavailableException($"{what} ({reason})");
    }
}
