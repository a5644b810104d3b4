/*
 * Checks the table that turns SDL scancodes, which name key positions and not printed letters,
 * into the engine's key codes.
 */
using SDL;

namespace OstraEngine.Desktop.Tests;

public sealed class SdlKeysTests
{
    /// <summary>
    /// SDL numbers the digit 0 after 9, on the main row and on the keypad, so the rows for 0 catch
    /// a mapping that merely adds an offset. The volume key stands for scancodes that are known to
    /// SDL but have no key here.
    /// </summary>
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_W, KeyCode.W)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_A, KeyCode.A)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Z, KeyCode.Z)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, KeyCode.Alpha1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, KeyCode.Alpha0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F1, KeyCode.F1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F12, KeyCode.F12)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_0, KeyCode.Keypad0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_9, KeyCode.Keypad9)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_UP, KeyCode.UpArrow)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, KeyCode.LeftArrow)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, KeyCode.Return)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, KeyCode.Escape)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RSHIFT, KeyCode.RightShift)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_GRAVE, KeyCode.BackQuote)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_VOLUMEUP, KeyCode.None)]
    public void Physical_keys_map_to_the_key_printed_there_on_a_US_keyboard(SDL_Scancode scancode, KeyCode expected) =>
        Assert.Equal(expected, SdlKeys.From(scancode));

    /// <summary>
    /// 100000 lies far past SDL's last scancode, so a lookup by index has to check its range first.
    /// </summary>
    [Fact]
    public void A_scancode_beyond_the_table_is_no_key() => Assert.Equal(KeyCode.None, SdlKeys.From((SDL_Scancode)100000));
}
