using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Maths;

namespace Bluelight.Engine.Input;

/// <summary>
/// The named-axis table. Key axes glide towards their target at the sensitivity rate and return to
/// the centre at the gravity rate (real time, so they still work while the game is paused); stick
/// axes pass the stick through a dead zone; virtual axes hold what the game last set.
/// </summary>
public sealed class InputAxes
{
    /// <summary>The virtual axes the touch controls and tilt steering write.</summary>
    public static readonly string[] VirtualAxisNames = ["Vertical_TouchInput", "Horizontal_TouchInput", "Lean_TouchInput", "Acceleration"];

    private readonly Dictionary<string, List<AxisDefinition>> _byName = new(StringComparer.Ordinal);
    private readonly List<AxisDefinition> _all = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private DebugLog? _log;

    public IReadOnlyList<AxisDefinition> All => _all;

    internal DebugLog? Log
    {
        get => _log;
        set => _log = value;
    }

    /// <summary>
    /// "Horizontal"/"Vertical" (A/D, Left/Right, W/S, Up/Down and the left stick), "Horizontal_Extra"/"Vertical_Extra"
    /// (the same keys only), the virtual touch axes (the lean one also on Shift and Ctrl), "Joystick_*" axes per stick, trigger and d-pad, and the buttons
    /// "Submit" and "Cancel".
    /// </summary>
    public static InputAxes CreateDefault()
    {
        var t = new InputAxes();
        KeyCode[] left = [KeyCode.A, KeyCode.LeftArrow];
        KeyCode[] right = [KeyCode.D, KeyCode.RightArrow];
        KeyCode[] down = [KeyCode.S, KeyCode.DownArrow];
        KeyCode[] up = [KeyCode.W, KeyCode.UpArrow];
        t.Add(AxisDefinition.FromKeys("Horizontal", left, right));
        t.Add(AxisDefinition.FromGamepad("Horizontal", GamepadAxis.LeftX));
        t.Add(AxisDefinition.FromKeys("Vertical", down, up));
        t.Add(AxisDefinition.FromGamepad("Vertical", GamepadAxis.LeftY));
        t.Add(AxisDefinition.FromKeys("Horizontal_Extra", left, right));
        t.Add(AxisDefinition.FromKeys("Vertical_Extra", down, up));
        foreach (string name in VirtualAxisNames)
        {
            t.Add(AxisDefinition.FromVirtual(name));
        }

        // The motorbike's lean: Shift leans back (wheelie, nose up in the air), Ctrl forward.
        t.Add(AxisDefinition.FromKeys("Lean_TouchInput", [KeyCode.LeftControl, KeyCode.RightControl], [KeyCode.LeftShift, KeyCode.RightShift]));

        t.Add(AxisDefinition.FromGamepad("Joystick_LeftX", GamepadAxis.LeftX));
        t.Add(AxisDefinition.FromGamepad("Joystick_LeftY", GamepadAxis.LeftY));
        t.Add(AxisDefinition.FromGamepad("Joystick_RightX", GamepadAxis.RightX));
        t.Add(AxisDefinition.FromGamepad("Joystick_RightY", GamepadAxis.RightY));
        t.Add(AxisDefinition.FromGamepad("Joystick_LeftTrigger", GamepadAxis.LeftTrigger, 0.05f));
        t.Add(AxisDefinition.FromGamepad("Joystick_RightTrigger", GamepadAxis.RightTrigger, 0.05f));

        // The d-pad is a pair of buttons; instant rates make it read like a stick.
        t.Add(AxisDefinition.FromKeys("Joystick_DpadX", [KeyCode.JoystickDpadLeft], [KeyCode.JoystickDpadRight], 1000f, 1000f));
        t.Add(AxisDefinition.FromKeys("Joystick_DpadY", [KeyCode.JoystickDpadDown], [KeyCode.JoystickDpadUp], 1000f, 1000f));
        t.Add(AxisDefinition.FromKeys("Submit", [], [KeyCode.Return, KeyCode.Space, KeyCode.JoystickFaceBottom], 1000f, 1000f));
        t.Add(AxisDefinition.FromKeys("Cancel", [], [KeyCode.Escape, KeyCode.JoystickFaceRight], 1000f, 1000f));
        return t;
    }

    public AxisDefinition Add(AxisDefinition axis)
    {
        if (!_byName.TryGetValue(axis.Name, out List<AxisDefinition>? list))
        {
            list = new List<AxisDefinition>(2);
            _byName[axis.Name] = list;
        }

        list.Add(axis);
        _all.Add(axis);
        return axis;
    }

    public bool Has(string name) => _byName.ContainsKey(name);

    /// <summary>The entries with this name, or null.</summary>
    public IReadOnlyList<AxisDefinition>? Find(string name) => _byName.TryGetValue(name, out List<AxisDefinition>? l) ? l : null;

    public float GetAxis(string name) => Read(name, raw: false);

    public float GetAxisRaw(string name) => Read(name, raw: true);

    /// <summary>Sets every virtual entry of this name; a name not in the table gets a virtual entry.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (!_byName.TryGetValue(name, out List<AxisDefinition>? list))
        {
            list = null;
        }

        bool found = false;
        if (list != null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Source == AxisSource.Virtual)
                {
                    list[i].Value = value;
                    list[i].RawValue = value;
                    found = true;
                }
            }
        }

        if (!found)
        {
            AxisDefinition a = Add(AxisDefinition.FromVirtual(name));
            a.Value = value;
            a.RawValue = value;
        }
    }

    /// <summary>Every axis back to zero (focus loss, level change).</summary>
    public void ResetAll()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            _all[i].Reset();
        }
    }

    internal void Update(InputState input, float dt)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            AxisDefinition a = _all[i];
            switch (a.Source)
            {
                case AxisSource.Keys:
                    UpdateKeys(a, input, dt);
                    break;
                case AxisSource.Gamepad:
                    UpdateGamepad(a, input);
                    break;
            }
        }
    }

    private static void UpdateKeys(AxisDefinition a, InputState input, float dt)
    {
        float target = (AnyHeld(a.PositiveKeys, input) ? 1f : 0f) - (AnyHeld(a.NegativeKeys, input) ? 1f : 0f);
        if (a.Invert)
        {
            target = -target;
        }

        float v = a.Value;
        if (target != 0f)
        {
            if (a.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(target))
            {
                v = 0f;
            }

            v = Mathf.MoveTowards(v, target, a.Sensitivity * dt);
        }
        else
        {
            v = Mathf.MoveTowards(v, 0f, a.Gravity * dt);
        }

        a.Value = MathF.Abs(v) < a.Dead ? 0f : v;
        a.RawValue = target;
    }

    private static void UpdateGamepad(AxisDefinition a, InputState input)
    {
        float best = 0f;
        int first = a.Pad < 0 ? 0 : a.Pad;
        int last = a.Pad < 0 ? InputState.MaxPads - 1 : a.Pad;
        for (int p = first; p <= last && p < InputState.MaxPads; p++)
        {
            float v = input.GetGamepadAxis(p, a.GamepadAxis);
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }

        float mag = MathF.Abs(best);
        float dead = Math.Clamp(a.Dead, 0f, 0.99f);
        float outv = mag <= dead ? 0f : MathF.Sign(best) * Math.Min(1f, (mag - dead) / (1f - dead));
        if (a.Invert)
        {
            outv = -outv;
        }

        a.Value = outv;
        a.RawValue = outv;
    }

    private static bool AnyHeld(KeyCode[] keys, InputState input)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKey(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private float Read(string name, bool raw)
    {
        if (!_byName.TryGetValue(name, out List<AxisDefinition>? list))
        {
            if (_reportedMissing.Add(name))
            {
                _log?.LogError("Input axis is not set up: " + name);
            }

            return 0f;
        }

        float best = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            float v = raw ? list[i].RawValue : list[i].Value;
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }

        return best;
    }
}
