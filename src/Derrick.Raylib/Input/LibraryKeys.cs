/*
 * Builds the list of key pairs that DeviceReader polls each frame. All walks the engine's Key enum
 * and asks ToLibrary for each counterpart, so a key added to the enum without a mapping surfaces
 * as an exception while the table is being built.
 */
using LibraryKey = Raylib_cs.KeyboardKey;

namespace Derrick.Raylib;

/// <summary>Our keys as the library's: one table, checked to cover every key when the window opens.</summary>
internal static class LibraryKeys
{
    /// <summary>Every key with the library's code for it.</summary>
    public static (Key Key, LibraryKey LibraryKey)[] All()
    {
        var keys = Enum.GetValues<Key>();
        var table = new List<(Key, LibraryKey)>(keys.Length);
        foreach (var key in keys)
        {
            // None stands for no key and has no arm in ToLibrary, so passing it on would throw.
            if (key != Key.None)
            {
                table.Add((key, ToLibrary(key)));
            }
        }
        return table.ToArray();
    }

    /// <summary>
    /// Named keys map one by one, while letters, function keys and keypad digits map as ranges. The
    /// letter cast needs equal numeric codes in both enums; the other two ranges need only the same
    /// consecutive order, as the offset from the first key is carried over: F5 is F1 + 4 on both
    /// sides. A new member whose value falls inside a range is mapped by that arithmetic and does
    /// not reach the throwing arm, so keep unrelated keys out of those ranges.
    /// </summary>
    private static LibraryKey ToLibrary(Key key) => key switch
    {
        Key.Backspace => LibraryKey.Backspace,
        Key.Tab => LibraryKey.Tab,
        Key.Enter => LibraryKey.Enter,
        Key.Escape => LibraryKey.Escape,
        Key.Space => LibraryKey.Space,
        Key.Quote => LibraryKey.Apostrophe,
        Key.Comma => LibraryKey.Comma,
        Key.Minus => LibraryKey.Minus,
        Key.Period => LibraryKey.Period,
        Key.Slash => LibraryKey.Slash,
        Key.Digit0 => LibraryKey.Zero,
        Key.Digit1 => LibraryKey.One,
        Key.Digit2 => LibraryKey.Two,
        Key.Digit3 => LibraryKey.Three,
        Key.Digit4 => LibraryKey.Four,
        Key.Digit5 => LibraryKey.Five,
        Key.Digit6 => LibraryKey.Six,
        Key.Digit7 => LibraryKey.Seven,
        Key.Digit8 => LibraryKey.Eight,
        Key.Digit9 => LibraryKey.Nine,
        Key.Semicolon => LibraryKey.Semicolon,
        Key.EqualsSign => LibraryKey.Equal,
        // Letters carry the same ASCII codes on both sides.
        >= Key.A and <= Key.Z => (LibraryKey)(int)key,
        Key.LeftBracket => LibraryKey.LeftBracket,
        Key.Backslash => LibraryKey.Backslash,
        Key.RightBracket => LibraryKey.RightBracket,
        Key.Backquote => LibraryKey.Grave,
        Key.Delete => LibraryKey.Delete,
        Key.UpArrow => LibraryKey.Up,
        Key.DownArrow => LibraryKey.Down,
        Key.LeftArrow => LibraryKey.Left,
        Key.RightArrow => LibraryKey.Right,
        Key.Insert => LibraryKey.Insert,
        Key.Home => LibraryKey.Home,
        Key.End => LibraryKey.End,
        Key.PageUp => LibraryKey.PageUp,
        Key.PageDown => LibraryKey.PageDown,
        Key.CapsLock => LibraryKey.CapsLock,
        Key.LeftShift => LibraryKey.LeftShift,
        Key.RightShift => LibraryKey.RightShift,
        Key.LeftControl => LibraryKey.LeftControl,
        Key.RightControl => LibraryKey.RightControl,
        Key.LeftAlt => LibraryKey.LeftAlt,
        Key.RightAlt => LibraryKey.RightAlt,
        Key.LeftSystem => LibraryKey.LeftSuper,
        Key.RightSystem => LibraryKey.RightSuper,
        >= Key.F1 and <= Key.F12 => LibraryKey.F1 + (key - Key.F1),
        >= Key.Keypad0 and <= Key.Keypad9 => LibraryKey.Kp0 + (key - Key.Keypad0),
        Key.KeypadPeriod => LibraryKey.KpDecimal,
        Key.KeypadDivide => LibraryKey.KpDivide,
        Key.KeypadMultiply => LibraryKey.KpMultiply,
        Key.KeypadMinus => LibraryKey.KpSubtract,
        Key.KeypadPlus => LibraryKey.KpAdd,
        Key.KeypadEnter => LibraryKey.KpEnter,
        _ => throw new InvalidOperationException($"The key {key} has no counterpart in the window library's key table."),
    };
}
