namespace OstraEngine;

/// <summary>The system clipboard's text.</summary>
public static class Clipboard
{
    /// <summary>The clipboard's text; the empty string when it holds none.</summary>
    public static string Text
    {
        get => EngineDevices.Current.Window.ClipboardText;
        set => EngineDevices.Current.Window.ClipboardText = value ?? "";
    }
}
