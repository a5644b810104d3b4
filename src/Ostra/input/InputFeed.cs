using System.Text;

namespace OstraEngine;

/// <summary>
/// Where the window hands its raw input, in the order it arrived. Nothing here is visible through <see cref="Input"/>
/// until the engine's next frame takes it in, so a press and its release in one frame are both seen. Tests feed
/// keys, pointers and touches through the same calls. Positions are screen pixels, y up from the bottom.
/// </summary>
public sealed class InputFeed
{
    internal enum Kind : byte
    {
        KeyDown,
        KeyUp,
        KeyRepeat,
        Text,
        MouseMove,
        MouseDown,
        MouseUp,
        Wheel,
        TouchBegan,
        TouchMoved,
        TouchEnded,
        TouchCanceled,
        ReleaseAll,
    }

    internal readonly record struct Event(Kind Kind, int Code, long Finger, float X, float Y);

    /// <summary>Mouse buttons tracked: left, right, middle and two side buttons.</summary>
    public const int MouseButtonCount = 5;

    internal readonly List<Event> Events = new(64);
    internal readonly StringBuilder Text = new();

    /// <summary>The input method's composition, when it changed since the last frame.</summary>
    internal string? PendingComposition;

    public void KeyDown(KeyCode key) => Events.Add(new(Kind.KeyDown, (int)key, 0, 0, 0));

    public void KeyUp(KeyCode key) => Events.Add(new(Kind.KeyUp, (int)key, 0, 0, 0));

    /// <summary>The system's repeat of a held key: an edit for text fields, not a new press.</summary>
    public void KeyRepeated(KeyCode key) => Events.Add(new(Kind.KeyRepeat, (int)key, 0, 0, 0));

    public void MouseMoved(float x, float y) => Events.Add(new(Kind.MouseMove, 0, 0, x, y));

    /// <summary>Button 0 is the left, 1 the right, 2 the middle.</summary>
    public void MouseButton(int button, bool down)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, MouseButtonCount);
        Events.Add(new(down ? Kind.MouseDown : Kind.MouseUp, button, 0, 0, 0));
    }

    /// <summary>Wheel movement in notches; positive y scrolls away from the user.</summary>
    public void MouseWheel(float x, float y) => Events.Add(new(Kind.Wheel, 0, 0, x, y));

    public void TouchBegan(long finger, float x, float y) => Events.Add(new(Kind.TouchBegan, 0, finger, x, y));

    public void TouchMoved(long finger, float x, float y) => Events.Add(new(Kind.TouchMoved, 0, finger, x, y));

    public void TouchEnded(long finger, float x, float y) => Events.Add(new(Kind.TouchEnded, 0, finger, x, y));

    public void TouchCanceled(long finger) => Events.Add(new(Kind.TouchCanceled, 0, finger, 0, 0));

    /// <summary>Committed text typed while text input is on; its place among the keys is kept for editing.</summary>
    public void TextTyped(string text)
    {
        if (text.Length == 0)
            return;
        Events.Add(new(Kind.Text, Text.Length, text.Length, 0, 0));
        Text.Append(text);
    }

    /// <summary>The text the input method is composing; the empty string when it has finished.</summary>
    public void Composition(string text) => PendingComposition = text;

    /// <summary>Lets go of every key, button and touch, as when the window loses focus.</summary>
    public void ReleaseAll() => Events.Add(new(Kind.ReleaseAll, 0, 0, 0, 0));

    internal void Clear()
    {
        Events.Clear();
        Text.Clear();
        PendingComposition = null;
    }
}
