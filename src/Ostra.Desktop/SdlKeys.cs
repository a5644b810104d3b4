/*
 * Turns the scancode of an SDL key event into the engine's key code through one array indexed by
 * scancode. The array is filled once, when the type is first initialised, and is only read after
 * that, so a lookup is a bounds check and an array read. Letters, digits, function keys and keypad
 * digits are filled by loops that rely on both enums numbering those runs in the same order; the
 * remaining keys come from a list of pairs.
 */
using SDL;

namespace OstraEngine.Desktop;

/// <summary>Physical keys to key codes, by position on a US keyboard, so W A S D stay where they are on any layout.</summary>
internal static class SdlKeys
{
    private static readonly KeyCode[] ByScancode = Build();

    /// <summary>
    /// The casts to uint fold both range checks into one: a negative code such as -1 becomes
    /// 4294967295 and fails the comparison, just as a code past the end does. Both give None
    /// instead of an exception.
    /// </summary>
    public static KeyCode From(SDL_Scancode scancode) =>
        (uint)scancode < (uint)ByScancode.Length ? ByScancode[(int)scancode] : KeyCode.None;

    /// <summary>
    /// Runs as the initialiser of the lookup array. Scancodes that no step below assigns keep the
    /// zero value of KeyCode.
    /// </summary>
    private static KeyCode[] Build()
    {
        var table = new KeyCode[(int)SDL_Scancode.SDL_SCANCODE_COUNT];
        // Offsets from A must match in both enums: i = 22 writes the entry of W.
        for (var i = 0; i < 26; i++)
            table[(int)SDL_Scancode.SDL_SCANCODE_A + i] = KeyCode.A + i;
        // SDL places 0 after 9, not before 1, so this run covers 1 to 9 and 0 is assigned by
        // itself below.
        for (var i = 0; i < 9; i++)
            table[(int)SDL_Scancode.SDL_SCANCODE_1 + i] = KeyCode.Alpha1 + i;
        table[(int)SDL_Scancode.SDL_SCANCODE_0] = KeyCode.Alpha0;
        // Stops at F12 because SDL's F13 does not directly follow it; a longer loop would write
        // over the entries of other keys.
        for (var i = 0; i < 12; i++)
            table[(int)SDL_Scancode.SDL_SCANCODE_F1 + i] = KeyCode.F1 + i;
        // The keypad has the same order as the digit row, with 0 after 9.
        for (var i = 0; i < 9; i++)
            table[(int)SDL_Scancode.SDL_SCANCODE_KP_1 + i] = KeyCode.Keypad1 + i;
        table[(int)SDL_Scancode.SDL_SCANCODE_KP_0] = KeyCode.Keypad0;

        (SDL_Scancode Scancode, KeyCode Key)[] others =
        [
            (SDL_Scancode.SDL_SCANCODE_RETURN, KeyCode.Return),
            (SDL_Scancode.SDL_SCANCODE_ESCAPE, KeyCode.Escape),
            (SDL_Scancode.SDL_SCANCODE_BACKSPACE, KeyCode.Backspace),
            (SDL_Scancode.SDL_SCANCODE_TAB, KeyCode.Tab),
            (SDL_Scancode.SDL_SCANCODE_SPACE, KeyCode.Space),
            (SDL_Scancode.SDL_SCANCODE_MINUS, KeyCode.Minus),
            (SDL_Scancode.SDL_SCANCODE_EQUALS, KeyCode.Equals),
            (SDL_Scancode.SDL_SCANCODE_LEFTBRACKET, KeyCode.LeftBracket),
            (SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET, KeyCode.RightBracket),
            (SDL_Scancode.SDL_SCANCODE_BACKSLASH, KeyCode.Backslash),
            (SDL_Scancode.SDL_SCANCODE_SEMICOLON, KeyCode.Semicolon),
            (SDL_Scancode.SDL_SCANCODE_APOSTROPHE, KeyCode.Quote),
            (SDL_Scancode.SDL_SCANCODE_GRAVE, KeyCode.BackQuote),
            (SDL_Scancode.SDL_SCANCODE_COMMA, KeyCode.Comma),
            (SDL_Scancode.SDL_SCANCODE_PERIOD, KeyCode.Period),
            (SDL_Scancode.SDL_SCANCODE_SLASH, KeyCode.Slash),
            (SDL_Scancode.SDL_SCANCODE_CAPSLOCK, KeyCode.CapsLock),
            (SDL_Scancode.SDL_SCANCODE_PRINTSCREEN, KeyCode.Print),
            (SDL_Scancode.SDL_SCANCODE_SCROLLLOCK, KeyCode.ScrollLock),
            (SDL_Scancode.SDL_SCANCODE_PAUSE, KeyCode.Pause),
            (SDL_Scancode.SDL_SCANCODE_INSERT, KeyCode.Insert),
            (SDL_Scancode.SDL_SCANCODE_HOME, KeyCode.Home),
            (SDL_Scancode.SDL_SCANCODE_PAGEUP, KeyCode.PageUp),
            (SDL_Scancode.SDL_SCANCODE_DELETE, KeyCode.Delete),
            (SDL_Scancode.SDL_SCANCODE_END, KeyCode.End),
            (SDL_Scancode.SDL_SCANCODE_PAGEDOWN, KeyCode.PageDown),
            (SDL_Scancode.SDL_SCANCODE_RIGHT, KeyCode.RightArrow),
            (SDL_Scancode.SDL_SCANCODE_LEFT, KeyCode.LeftArrow),
            (SDL_Scancode.SDL_SCANCODE_DOWN, KeyCode.DownArrow),
            (SDL_Scancode.SDL_SCANCODE_UP, KeyCode.UpArrow),
            (SDL_Scancode.SDL_SCANCODE_KP_DIVIDE, KeyCode.KeypadDivide),
            (SDL_Scancode.SDL_SCANCODE_KP_MULTIPLY, KeyCode.KeypadMultiply),
            (SDL_Scancode.SDL_SCANCODE_KP_MINUS, KeyCode.KeypadMinus),
            (SDL_Scancode.SDL_SCANCODE_KP_PLUS, KeyCode.KeypadPlus),
            (SDL_Scancode.SDL_SCANCODE_KP_ENTER, KeyCode.KeypadEnter),
            (SDL_Scancode.SDL_SCANCODE_KP_PERIOD, KeyCode.KeypadPeriod),
            (SDL_Scancode.SDL_SCANCODE_MENU, KeyCode.Menu),
            (SDL_Scancode.SDL_SCANCODE_APPLICATION, KeyCode.Menu),
            (SDL_Scancode.SDL_SCANCODE_LCTRL, KeyCode.LeftControl),
            (SDL_Scancode.SDL_SCANCODE_LSHIFT, KeyCode.LeftShift),
            (SDL_Scancode.SDL_SCANCODE_LALT, KeyCode.LeftAlt),
            (SDL_Scancode.SDL_SCANCODE_LGUI, KeyCode.LeftCommand),
            (SDL_Scancode.SDL_SCANCODE_RCTRL, KeyCode.RightControl),
            (SDL_Scancode.SDL_SCANCODE_RSHIFT, KeyCode.RightShift),
            (SDL_Scancode.SDL_SCANCODE_RALT, KeyCode.RightAlt),
            (SDL_Scancode.SDL_SCANCODE_RGUI, KeyCode.RightCommand),
        ];
        // Runs after the loops, so a pair listed above would win over an entry they wrote, and the
        // later of two pairs with the same scancode would win. Two scancodes may share a key, as
        // MENU and APPLICATION do.
        foreach (var (scancode, key) in others)
            table[(int)scancode] = key;
        return table;
    }
}
