/*
 * Translates key codes both ways through two tables built once when the class is first used. The
 * forward table is an array indexed by our code; the reverse dictionary is derived from it, so a
 * new key needs adding only in BuildTable. Codes without a partner come back as Null or None
 * rather than throwing.
 */
using Bluelight.Engine.Input;
using Raylib_cs;

namespace Bluelight.Desktop.Input;

/// <summary>Our key codes to raylib's keyboard keys and back (mouse buttons are handled apart).</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above the reverse table: static fields are initialised in textual order, and
    /// BuildReverse reads this array.
    /// </summary>
    private static readonly KeyboardKey[] ToRaylibTable = BuildTable();
    private static readonly Dictionary<int, KeyCode> FromRaylibTable = BuildReverse();

    public static int Count => ToRaylibTable.Length;

    /// <summary>
    /// The range check covers negative codes and those from Mouse0 up; unfilled slots inside the
    /// array hold Null already.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key)
        => (int)key >= 0 && (int)key < ToRaylibTable.Length ? ToRaylibTable[(int)key] : KeyboardKey.Null;

    public static KeyCode FromRaylib(int raylibKey)
        => FromRaylibTable.TryGetValue(raylibKey, out KeyCode k) ? k : KeyCode.None;

    private static KeyboardKey[] BuildTable()
    {
        // Sized to end just before Mouse0, so each keyboard code mapped below must be smaller than
        // that or the write throws.
        var t = new KeyboardKey[(int)KeyCode.Mouse0];
        for (int i = 0; i < 26; i++)
        {
            // Relies on the letters being consecutive in both enums: i = 2 pairs C with C. The
            // digit and function key loops rest on the same rule.
            t[(int)KeyCode.A + i] = KeyboardKey.A + i;
        }

        for (int i = 0; i < 10; i++)
        {
            t[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }

        for (int i = 0; i < 12; i++)
        {
            t[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }

        t[(int)KeyCode.Space] = KeyboardKey.Space;
        t[(int)KeyCode.Return] = KeyboardKey.Enter;
        t[(int)KeyCode.Escape] = KeyboardKey.Escape;
        t[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        t[(int)KeyCode.Tab] = KeyboardKey.Tab;
        t[(int)KeyCode.Delete] = KeyboardKey.Delete;
        t[(int)KeyCode.Insert] = KeyboardKey.Insert;
        t[(int)KeyCode.Home] = KeyboardKey.Home;
        t[(int)KeyCode.End] = KeyboardKey.End;
        t[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        t[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        t[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        t[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        t[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        t[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        t[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        t[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        t[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        t[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        t[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        t[(int)KeyCode.Minus] = KeyboardKey.Minus;
        t[(int)KeyCode.Equals] = KeyboardKey.Equal;
        t[(int)KeyCode.Comma] = KeyboardKey.Comma;
        t[(int)KeyCode.Period] = KeyboardKey.Period;
        t[(int)KeyCode.Slash] = KeyboardKey.Slash;
        t[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        t[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        t[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        t[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        t[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        t[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        return t;
    }

    private static Dictionary<int, KeyCode> BuildReverse()
    {
        var d = new Dictionary<int, KeyCode>();
        for (int i = 1; i < ToRaylibTable.Length; i++)
        {
            if (ToRaylibTable[i] != KeyboardKey.Null)
            {
                // Assigning by index lets the higher code win if two of ours ever share a raylib
                // key, where Add would throw.
                d[(int)ToRaylibTable[i]] = (KeyCode)i;
            }
        }

        return d;
    }
}
