using Bluelight.Engine.Input;

namespace Bluelight.Game.Controls;

/// <summary>
/// The game's button map: the reference names and, per controller family, what stands behind them.
/// The host reads pads through a mapping database that already reports buttons by position (the
/// bottom face button is the same control on every known pad), so the families share one reference
/// layout; each family keeps its own columns so a pad that differs can be given its own. The keyboard
/// keys are in every column, so the keyboard drives and navigates the same with or without a pad.
/// </summary>
public static class ControllerLayouts
{
    /// <summary>The left stick's vertical axis with down positive, as the menu and lean queries want it.</summary>
    public const string LeftStickDownAxis = "Joystick_LeftY_Down";

    /// <summary>Triggers with only a hair of dead zone, so a half-pressed trigger reads half.</summary>
    public const string LeftTriggerAxis = "Trigger_Left";

    public const string RightTriggerAxis = "Trigger_Right";

    /// <summary>
    /// The full map's button: pressing the right stick. Nothing else reads that stick, in play or in menus (the
    /// face buttons, bumpers, triggers, d-pad, start and back all have a job already).
    /// </summary>
    public const string MapButton = "right_stick";

    /// <summary>The number-plate scanner's button: pressing the left stick, the other stick nothing else reads.</summary>
    public const string ScannerButton = "left_stick";

    /// <summary>Every reference name the queries read.</summary>
    public static readonly string[] ReferenceNames =
    [
        "btn_bottom", "btn_left", "btn_right", "btn_top", "btn_start", "btn_select",
        "left_bumper", "right_bumper", "left_trigger", "right_trigger",
        "dpad_up", "dpad_down", "dpad_left", "dpad_right", MapButton, ScannerButton,
        "left_analog_horizontal", "left_analog_vertical",
    ];

    /// <summary>Adds the axes the button map names to the engine's table when they are missing.</summary>
    public static void EnsureAxes(InputAxes axes)
    {
        if (!axes.Has(LeftStickDownAxis))
        {
            AxisDefinition down = AxisDefinition.FromGamepad(LeftStickDownAxis, GamepadAxis.LeftY);
            down.Invert = true;
            axes.Add(down);
        }

        if (!axes.Has(LeftTriggerAxis))
        {
            axes.Add(AxisDefinition.FromGamepad(LeftTriggerAxis, GamepadAxis.LeftTrigger, 0.001f));
        }

        if (!axes.Has(RightTriggerAxis))
        {
            axes.Add(AxisDefinition.FromGamepad(RightTriggerAxis, GamepadAxis.RightTrigger, 0.001f));
        }
    }

    public static List<ButtonMapping> CreateButtonMap()
    {
        return
        [
            // Enter confirms menus through its own key check; Space is the handbrake, so neither goes here.
            Button("btn_bottom", [], KeyCode.JoystickFaceBottom),
            Button("btn_left", [], KeyCode.JoystickFaceLeft),

            // Q and C cycle the sirens, V the camera, as the keyboard help says.
            Button("btn_right", [KeyCode.Q, KeyCode.C], KeyCode.JoystickFaceRight),
            Button("btn_top", [KeyCode.V], KeyCode.JoystickFaceTop),
            Button("btn_start", [], KeyCode.JoystickStart),
            Button("btn_select", [KeyCode.Escape], KeyCode.JoystickBack),
            Button("left_bumper", [KeyCode.Space], KeyCode.JoystickLeftBumper),
            Button("right_bumper", [KeyCode.N], KeyCode.JoystickRightBumper),
            Axis("left_trigger", LeftTriggerAxis),
            Axis("right_trigger", RightTriggerAxis),
            Button("dpad_up", [KeyCode.UpArrow, KeyCode.W], KeyCode.JoystickDpadUp),
            Button("dpad_down", [KeyCode.DownArrow, KeyCode.S], KeyCode.JoystickDpadDown),
            Button("dpad_left", [KeyCode.LeftArrow, KeyCode.A], KeyCode.JoystickDpadLeft),
            Button("dpad_right", [KeyCode.RightArrow, KeyCode.D], KeyCode.JoystickDpadRight),

            // M keeps its own check in the map, so the keyboard column stays empty.
            Button(MapButton, [], KeyCode.JoystickRightStick),

            // E keeps its own check in the scanner's keys.
            Button(ScannerButton, [], KeyCode.JoystickLeftStick),

            // Sticks only: a smoothed key axis here would step a menu several times per press.
            Axis("left_analog_horizontal", "Joystick_LeftX"),
            Axis("left_analog_vertical", LeftStickDownAxis),
        ];
    }

    private static ButtonMapping Button(string refName, KeyCode[] keyboard, KeyCode pad)
    {
        KeyCode[] both = [.. keyboard, pad];
        return new ButtonMapping
        {
            RefName = refName,
            KeyboardInputType = InputManager.InputType.Key,
            KeyboardKeyName = keyboard,
            XboxInputType = InputManager.InputType.Key,
            XboxKeyName = both,
            SonyInputType = InputManager.InputType.Key,
            SonyKeyName = both,
            Sony_DS3KeyName = both,
            AmazonInputType = InputManager.InputType.Key,
            AmazonKeyName = both,
            DefaultInputType = InputManager.InputType.Key,
            DefaultKeyName = both,
        };
    }

    private static ButtonMapping Axis(string refName, string padAxis)
    {
        string[] axes = [padAxis];
        return new ButtonMapping
        {
            RefName = refName,
            KeyboardInputType = InputManager.InputType.Axis,
            XboxInputType = InputManager.InputType.Axis,
            XboxAxisName = axes,
            SonyInputType = InputManager.InputType.Axis,
            SonyAxisName = axes,
            Sony_DS3AxisName = axes,
            AmazonInputType = InputManager.InputType.Axis,
            AmazonAxisName = axes,
            DefaultInputType = InputManager.InputType.Axis,
            DefaultAxisName = axes,
        };
    }
}
