namespace OstraEngine;

/// <summary>
/// This frame's keys, mouse, touches, axes and typed text. A press or a release is seen for exactly one frame.
/// Screen positions are pixels, y up from the bottom left. The window feeds <see cref="Engine.InputFeed"/> as the
/// frame begins, and the frame's input step takes it in here; tests feed it too.
/// </summary>
public static class Input
{
    private static readonly InputState State = new();

    public static bool GetKey(KeyCode key) => State.IsHeld(key);

    public static bool GetKeyDown(KeyCode key) => State.IsDown(key);

    public static bool GetKeyUp(KeyCode key) => State.IsUp(key);

    /// <summary>
    /// How often the key went down this frame: more than once when a slow frame took in several presses, which
    /// <see cref="GetKeyDown"/> reports as one. Editing keys count each press.
    /// </summary>
    public static int GetKeyDownCount(KeyCode key) => State.Presses(key);

    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>Button 0 is the left, 1 the right, 2 the middle.</summary>
    public static bool GetMouseButton(int button) => State.IsHeld(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => State.IsDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => State.IsUp(MouseKey(button));

    /// <summary>The pointer in screen pixels; z is always 0.</summary>
    public static Vector3 MousePosition => new(State.MousePosition.X, State.MousePosition.Y, 0f);

    /// <summary>This frame's wheel movement in notches; positive y scrolls away from the user.</summary>
    public static Vector2 MouseScrollDelta => State.Wheel;

    /// <summary>
    /// "Horizontal" and "Vertical" from A/D, W/S and the arrows, smoothed towards -1, 0 or 1 over a third of a second;
    /// "Mouse X", "Mouse Y" and "Mouse ScrollWheel" from this frame's pointer and wheel movement, a tenth a pixel or notch.
    /// </summary>
    public static float GetAxis(string axisName) => State.Axis(axisName, raw: false);

    /// <summary>Touches this frame, ended ones included for the frame in which they end.</summary>
    public static int TouchCount => State.Touches.Count;

    /// <summary>The touches in the order in which they began.</summary>
    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>While true (the default) the left mouse button is also a touch.</summary>
    public static bool MouseActsAsTouch
    {
        get => State.MouseActsAsTouch;
        set => State.MouseActsAsTouch = value;
    }

    /// <summary>The text typed this frame while text input is on.</summary>
    public static string InputString => State.TypedText;

    /// <summary>
    /// This frame's editing in the order it came: each key that went down or that the system repeats while it is held,
    /// and each piece of typed text. Text fields take it, so that a held Backspace erases on and typing then erasing
    /// within one frame ends as typed.
    /// </summary>
    public static IReadOnlyList<InputEdit> Edits => State.Edits;

    /// <summary>What the input method is composing, not yet typed; the empty string when nothing is.</summary>
    public static string CompositionString => State.Composition;

    /// <summary>Turns the window's text input (and the input method) on or off.</summary>
    public static bool TextInputEnabled
    {
        get => EngineDevices.Current.Window.TextInputEnabled;
        set => EngineDevices.Current.Window.TextInputEnabled = value;
    }

    /// <summary>
    /// The frame's input step, once the window has been polled: takes in everything fed since the last frame.
    /// <paramref name="unscaledDeltaTime"/> is the frame's real time, for the smoothing of the key axes.
    /// </summary>
    internal static void NextFrame(float unscaledDeltaTime) => State.NextFrame(Engine.InputFeed, unscaledDeltaTime);

    /// <summary>Forgets every key and touch, as at start-up.</summary>
    internal static void Reset() => State.Reset();

    private static KeyCode MouseKey(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, InputFeed.MouseButtonCount);
        return KeyCode.Mouse0 + button;
    }
}
