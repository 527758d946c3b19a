using Bluelight.Engine.Input;

namespace Bluelight.Game.Controls;

/// <summary>
/// One reference name (a control's position on a standard pad, e.g. "btn_bottom") and, per controller
/// family, the engine keys or axes behind it. Controller buttons are the engine's joystick key codes;
/// axes are names in the engine's axis table.
/// </summary>
public sealed class ButtonMapping
{
    private static readonly KeyCode[] NoKeys = Array.Empty<KeyCode>();
    private static readonly string[] NoAxes = Array.Empty<string>();

    public string RefName = string.Empty;

    /// <summary>Used while no controller is available.</summary>
    public InputManager.InputType KeyboardInputType;

    public KeyCode[] KeyboardKeyName = NoKeys;

    public string[] KeyboardAxisName = NoAxes;

    public InputManager.InputType XboxInputType;

    public KeyCode[] XboxKeyName = NoKeys;

    public string[] XboxAxisName = NoAxes;

    public InputManager.InputType SonyInputType;

    public KeyCode[] SonyKeyName = NoKeys;

    public string[] SonyAxisName = NoAxes;

    /// <summary>Sony family on a DS3 (input type still <see cref="SonyInputType"/>).</summary>
    public KeyCode[] Sony_DS3KeyName = NoKeys;

    public string[] Sony_DS3AxisName = NoAxes;

    public InputManager.InputType AmazonInputType;

    public KeyCode[] AmazonKeyName = NoKeys;

    public string[] AmazonAxisName = NoAxes;

    /// <summary>Families Keyboard and Default.</summary>
    public InputManager.InputType DefaultInputType;

    public KeyCode[] DefaultKeyName = NoKeys;

    public string[] DefaultAxisName = NoAxes;
}
