namespace OstraEngine;

/// <summary>
/// The window and its input: the one place the engine learns of keys, pointers, text and the window's own changes.
/// Sizes are in drawable pixels; <see cref="ContentScale"/> is how many of them make one window unit on a dense display.
/// </summary>
public interface IWindow : IDisposable
{
    /// <summary>Width of the drawable area in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int Height { get; }

    /// <summary>Drawable pixels per window unit: 1 on an ordinary display, 2 on a dense one.</summary>
    float ContentScale { get; }

    /// <summary>Dots per inch of the display the window is on.</summary>
    float Dpi { get; }

    /// <summary>The part of the drawable area not covered by notches or rounded corners, y up from the bottom.</summary>
    PixelRect SafeArea { get; }

    /// <summary>The size of the display the window is on, in pixels.</summary>
    Resolution Display { get; }

    /// <summary>False once the window is closed; the engine then quits.</summary>
    bool IsOpen { get; }

    bool IsFullScreen { get; set; }

    string Title { get; set; }

    /// <summary>While on, typed text and the input method's composition reach <see cref="InputFeed"/>.</summary>
    bool TextInputEnabled { get; set; }

    /// <summary>While on, the display neither dims nor sleeps while the game runs.</summary>
    bool KeepAwake { get; set; }

    /// <summary>The system clipboard's text; the empty string when it holds none.</summary>
    string ClipboardText { get; set; }

    /// <summary>Changes the window's size in pixels and its full-screen mode.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Hands every event that arrived since the last call to <paramref name="input"/>, and raises <see cref="Changed"/>.</summary>
    void PollEvents(InputFeed input);

    /// <summary>Raised from <see cref="PollEvents"/> when the window is closed, minimised, restored, focused or unfocused.</summary>
    event Action<WindowChange>? Changed;

    void Close();
}

/// <summary>What happened to the window itself.</summary>
public enum WindowChange
{
    CloseRequested,
    Minimised,
    Restored,
    FocusGained,
    FocusLost,
    LowMemory,
    Resized,
}

/// <summary>A rectangle of whole pixels, y up from the bottom.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>A display's size in pixels and refresh rate in hertz.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate);
