namespace OstraEngine;

/// <summary>The window's drawable area as the game sees it: pixels, density, full screen and the safe area.</summary>
public static class Screen
{
    private static IWindow Window => EngineDevices.Current.Window;

    /// <summary>Width of the drawable area in pixels.</summary>
    public static int Width => Window.Width;

    /// <summary>Height of the drawable area in pixels.</summary>
    public static int Height => Window.Height;

    public static float Dpi => Window.Dpi;

    /// <summary>The window's title.</summary>
    public static string Title
    {
        get => Window.Title;
        set => Window.Title = value;
    }

    public static bool FullScreen
    {
        get => Window.IsFullScreen;
        set => Window.IsFullScreen = value;
    }

    /// <summary>The part of the screen free of notches and rounded corners, in pixels, y up from the bottom.</summary>
    public static Rect SafeArea
    {
        get
        {
            var area = Window.SafeArea;
            return new Rect(area.X, area.Y, area.Width, area.Height);
        }
    }

    /// <summary>Seconds of no input before the display may sleep: <see cref="SleepTimeout.NeverSleep"/> keeps it awake,
    /// <see cref="SleepTimeout.SystemSetting"/> leaves it to the system.</summary>
    public static int SleepTimeout
    {
        get => Window.KeepAwake ? OstraEngine.SleepTimeout.NeverSleep : OstraEngine.SleepTimeout.SystemSetting;
        set => Window.KeepAwake = value == OstraEngine.SleepTimeout.NeverSleep;
    }

    /// <summary>The display's own size and refresh rate.</summary>
    public static Resolution CurrentResolution => Window.Display;

    /// <summary>Resizes the window (or the full-screen mode) to <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static void SetResolution(int width, int height, bool fullScreen) => Window.SetResolution(width, height, fullScreen);
}

/// <summary>The special values of <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;

    public const int SystemSetting = -2;
}
