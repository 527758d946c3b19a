/*
 * Turns the words of an input script into key codes, controller buttons and controller axes. Keys
 * go through an alias table, then a rule for single digits, then the KeyCode names themselves;
 * buttons and axes come from fixed tables alone. Letter case is ignored throughout. The Try
 * methods return false for an unknown name, and ScriptParser turns that into an error for the
 * line.
 */
using Bluelight.Engine.Input;

namespace Bluelight.Game.Diagnostics;

/// <summary>Key and controller names as scripts write them.</summary>
public static class ScriptNames
{
    /// <summary>
    /// Holds names that differ from the KeyCode member, such as UP for UpArrow. It is searched with
    /// the name as written, before underscores are removed, so entries keep theirs.
    /// </summary>
    private static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ENTER"] = KeyCode.Return,
        ["RETURN"] = KeyCode.Return,
        ["ESC"] = KeyCode.Escape,
        ["UP"] = KeyCode.UpArrow,
        ["DOWN"] = KeyCode.DownArrow,
        ["LEFT"] = KeyCode.LeftArrow,
        ["RIGHT"] = KeyCode.RightArrow,
        ["LEFT_CTRL"] = KeyCode.LeftControl,
        ["RIGHT_CTRL"] = KeyCode.RightControl,
        ["EQUAL"] = KeyCode.Equals,
        ["APOSTROPHE"] = KeyCode.Quote,
        ["GRAVE"] = KeyCode.BackQuote,
        ["PAGE_UP"] = KeyCode.PageUp,
        ["PAGE_DOWN"] = KeyCode.PageDown,
    };

    /// <summary>
    /// No name here also appears in PadAxes. ScriptParser tries this table first, so a shared name
    /// would hide the axis.
    /// </summary>
    private static readonly Dictionary<string, GamepadButton> PadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["btn_bottom"] = GamepadButton.FaceBottom,
        ["btn_right"] = GamepadButton.FaceRight,
        ["btn_left"] = GamepadButton.FaceLeft,
        ["btn_top"] = GamepadButton.FaceTop,
        ["btn_start"] = GamepadButton.Start,
        ["btn_select"] = GamepadButton.Back,
        ["left_bumper"] = GamepadButton.LeftBumper,
        ["right_bumper"] = GamepadButton.RightBumper,
        ["dpad_up"] = GamepadButton.DpadUp,
        ["dpad_down"] = GamepadButton.DpadDown,
        ["dpad_left"] = GamepadButton.DpadLeft,
        ["dpad_right"] = GamepadButton.DpadRight,
        ["left_stick"] = GamepadButton.LeftStick,
        ["right_stick"] = GamepadButton.RightStick,
    };

    /// <summary>
    /// The triggers are listed as axes, so TryPadButton does not find them.
    /// </summary>
    private static readonly Dictionary<string, GamepadAxis> PadAxes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["left_trigger"] = GamepadAxis.LeftTrigger,
        ["right_trigger"] = GamepadAxis.RightTrigger,
        ["left_analog_horizontal"] = GamepadAxis.LeftX,
        ["left_analog_vertical"] = GamepadAxis.LeftY,
        ["right_analog_horizontal"] = GamepadAxis.RightX,
        ["right_analog_vertical"] = GamepadAxis.RightY,
    };

    /// <summary>A key by its name on the keyboard: A to Z, 0 to 9, SPACE, ENTER, ESCAPE, UP, F1, LEFT_SHIFT...</summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        if (KeyAliases.TryGetValue(name, out key))
        {
            return true;
        }

        // Has to come before the enumeration lookup, which would read "7" as the raw value 7. Here
        // it becomes Alpha0 + 7, which relies on the digit codes being consecutive.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = KeyCode.Alpha0 + (name[0] - '0');
            return true;
        }

        // LEFT_SHIFT, PAGEUP, f1, a: the enumeration names without the underscores.
        string plain = name.Replace("_", string.Empty, StringComparison.Ordinal);
        // Enum.TryParse also accepts numbers as raw values, so text made up of digits, such as
        // "13", is refused. None, joystick and mouse names are refused as well, although they can
        // be members of the enumeration.
        if (Enum.TryParse(plain, true, out key) && Enum.IsDefined(key) && key != KeyCode.None && !plain.All(char.IsAsciiDigit)
            && !plain.StartsWith("Joystick", StringComparison.OrdinalIgnoreCase) && !plain.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        // The parse above may have left a refused value in key; resetting it pairs a false result
        // with None.
        key = KeyCode.None;
        return false;
    }

    /// <summary>A controller button by its reference name (btn_bottom, dpad_up...).</summary>
    public static bool TryPadButton(string name, out GamepadButton button) => PadButtons.TryGetValue(name, out button);

    /// <summary>A controller axis by its reference name (left_trigger, left_analog_horizontal...).</summary>
    public static bool TryPadAxis(string name, out GamepadAxis axis) => PadAxes.TryGetValue(name, out axis);
}
