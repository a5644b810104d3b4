namespace OstraEngine;

/// <summary>
/// A window that shows nothing: it keeps a size, a title, a clipboard and the full-screen flag, and hands on the
/// changes that tests ask it to <see cref="Raise"/>. Input for it comes from <see cref="InputFeed"/> directly.
/// </summary>
public sealed class SilentWindow(int width, int height) : IWindow
{
    private readonly Queue<WindowChange> pending = new();

    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public float ContentScale => 1f;

    public float Dpi => 96f;

    public PixelRect SafeArea => new(0, 0, Width, Height);

    public Resolution Display => new(Math.Max(Width, 1920), Math.Max(Height, 1080), 60);

    public bool IsOpen { get; private set; } = true;

    public bool IsFullScreen { get; set; }

    public string Title { get; set; } = "";

    public bool TextInputEnabled { get; set; }

    public bool KeepAwake { get; set; }

    public string ClipboardText { get; set; } = "";

    public event Action<WindowChange>? Changed;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        (Width, Height, IsFullScreen) = (width, height, fullScreen);
        pending.Enqueue(WindowChange.Resized);
    }

    /// <summary>Queues a change as if the system had sent it; it is raised at the next <see cref="PollEvents"/>.</summary>
    public void Raise(WindowChange change) => pending.Enqueue(change);

    public void PollEvents(InputFeed input)
    {
        while (pending.TryDequeue(out var change))
        {
            if (change == WindowChange.FocusLost)
                input.ReleaseAll();
            Changed?.Invoke(change);
        }
    }

    public void Close() => IsOpen = false;

    public void Dispose() => Close();
}
