/*
 * Turns device state into driving, menu and button queries. Once a frame Update drops the cached
 * values, matches the device list to the engine's, picks the main controller, switches between
 * touch and controller mode, and then latches the menu step and confirm. Queries go from a
 * reference name through the button map's column for the current device to engine keys or axes,
 * and the result is cached until the next Update. Touch and tilt values arrive through SetAxis and
 * are added to the engine axis of the same name. The edge queries change stored state when read,
 * so their callers share one edge.
 */
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using Bluelight.Game.Services;

namespace Bluelight.Game.Controls;

/// <summary>
/// The one place gameplay and menus read input. Merges the touch controls' virtual axes, the engine's
/// named axes (keyboard), controllers recognised by name through the button map, and plain keys into
/// a few queries; switches between touch mode and controller mode and says so with a notice.
/// <para>Create (first, before anything that reads input; needs the scene's <see cref="InputState"/>
/// service): <c>var im = go.AddComponent&lt;InputManager&gt;();</c> The button map fills itself with
/// <see cref="ControllerLayouts.CreateButtonMap"/> when left empty. For the television build set
/// <c>im.IsAndroidTVBuild</c>, otherwise it follows <c>GameManager.IsAndroidTVBuild</c>.</para>
/// </summary>
[ExecutionOrder(-1000)]
public class InputManager : Behaviour
{
    /// <summary>
    /// Selects the column of the button map. Keyboard has no case of its own in the lookups and
    /// takes the Default columns.
    /// </summary>
    public enum ButtonMapType
    {
        Xbox = 0,
        Sony = 1,
        Amazon = 2,
        Keyboard = 3,
        Default = 4,
    }

    public enum InputType
    {
        Key = 0,
        Axis = 1,
    }

    /// <summary>
    /// Chooses the sources of a driving query: Rotation reads the _Extra axis alone, Movement takes
    /// the touch axis and falls back to the pad, and Both adds the touch and _Extra axes before the
    /// same fallback.
    /// </summary>
    public enum MovementType
    {
        Rotation = 0,
        Movement = 1,
        Both = 2,
    }

    public const string KeyboardHelpTitle = KeyboardHelp.Title;

    public const string NoDeviceTitle = "No Input Device Connected!";

    public const string NoDeviceBody = "This is the android TV version of this game!\nPlease connect a controller or android remote to be used as an input device!";

    public const string TouchNotice = "Now using touch for game input!";

    public const string DisconnectedPrefix = "Controller disconnected! ";

    private static readonly KeyCode[] NoKeys = Array.Empty<KeyCode>();
    private static readonly string[] NoAxes = Array.Empty<string>();

    /// <summary>
    /// Held per thread, so a scene run on another thread has its own manager and must be asked from
    /// that thread.
    /// </summary>
    [ThreadStatic]
    private static InputManager? s_instance;

    /// <summary>
    /// Values written by name through SetAxis. They stay until overwritten, so a control that is
    /// let go has to write 0 itself.
    /// </summary>
    public List<InputData> InputExtra = new();

    public bool IsControllerAvailable;

    /// <summary>
    /// The current mode, not the presence of a pad: a connected pad leaves this false until it is
    /// used, and a touch clears it while the pad stays available.
    /// </summary>
    public bool IsControllerActive;

    /// <summary>
    /// The first connected entry with a non-empty name; its family and DS3 flag pick the columns of
    /// the button map.
    /// </summary>
    public ControllerData? MainController;

    /// <summary>
    /// Holds an entry for each reported name, empty ones included, because Update compares this
    /// list with the engine's by count and index.
    /// </summary>
    public List<ControllerData> ConnectedControllers = new();

    /// <summary>
    /// Searched from the front, so the first entry with a given reference name wins.
    /// </summary>
    public List<ButtonMapping> ButtonMap = new();

    public bool HasGaveControllerWarning;

    /// <summary>
    /// Values by reference name since the last Update. A key or pad change after the first read
    /// shows up in the next frame.
    /// </summary>
    public Dictionary<string, float> ControllerInputCache = new(StringComparer.Ordinal);

    /// <summary>
    /// The last step seen (-1, 0 or 1), kept so that a held direction is reported once.
    /// </summary>
    public float LastMenuNavigation;

    public bool LastMenuConfirm;

    /// <summary>How far a stick must lean before it counts as a menu step; one push is one step.</summary>
    public float MenuDeadZone = 0.5f;

    /// <summary>This frame's menu step and confirm, read once a frame so every menu sees the same edge.</summary>
    public float MenuNavigationThisFrame { get; private set; }

    public bool MenuConfirmThisFrame { get; private set; }

    /// <summary>
    /// This flag and the ones below hold the state each button had when its own query last ran.
    /// They are separate so that reading one button does not use up another's press.
    /// </summary>
    public bool LastBackscreenKey;

    public bool LastTopButton;

    public bool LastRightButton;

    public bool LastBottomButton;

    public bool LastLeftButton;

    public bool LastLeftBumperButton;

    public bool LastRightBumperButton;

    public bool LastMapButton;

    public bool LastScannerButton;

    /// <summary>Television build override; null follows the game manager.</summary>
    public bool? IsAndroidTVBuild;

    private InputState? _input;

    public static InputManager? Instance => s_instance;

    /// <summary>The notice shown on the last mode switch (for tests and the state dump).</summary>
    public string LastNotice { get; private set; } = string.Empty;

    /// <summary>Raised with each mode-switch notice, after it went to the on-screen toast.</summary>
    public event Action<string>? NoticeShown;

    /// <summary>The engine input this manager reads (the scene's service).</summary>
    public InputState? Input => _input ??= Scene.Services.Get<InputState>();

    /// <summary>
    /// The override wins when set; otherwise the game manager of this scene decides, and without
    /// one the answer is false.
    /// </summary>
    private bool TVBuild => IsAndroidTVBuild ?? (Game?.IsAndroidTVBuild ?? false);

    // Managers of this scene only: a test or a restart may leave another scene's behind on this thread.
    private GameManager? Game => GameManager.Instance is { } gm && gm.Scene == Scene ? gm : null;

    private ScreenManager? Screens => ScreenManager.Instance is { } sm && sm.Scene == Scene ? sm : null;

    private MessagePopupManager? Popup => MessagePopupManager.Instance is { } pm && pm.Scene == Scene ? pm : null;

    protected override void Awake()
    {
        // A second manager in the same scene leaves the first in charge. One that is destroyed or
        // belongs to another scene is replaced.
        if (s_instance != null && !s_instance.IsDestroyed && s_instance.Scene == Scene && s_instance != this)
        {
            return;
        }

        s_instance = this;
        // A map that was filled before this point is kept, so a custom layout survives.
        if (ButtonMap.Count == 0)
        {
            ButtonMap = ControllerLayouts.CreateButtonMap();
        }

        InputState? input = Input;
        if (input == null)
        {
            Debug.LogError("InputManager found no input service; every query reads 0.");
        }
        else
        {
            // The default map names axes that the engine's table may lack; they have to exist
            // before the first query reads them.
            ControllerLayouts.EnsureAxes(input.Axes);
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate that stepped aside in Awake must not clear the reference to the manager in
        // charge.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // ----- Axis and key layer -----

    public void SetAxis(string AxisName, float Value)
    {
        // Overwriting in place keeps one entry per name, which GetExtraAxisVal relies on since it
        // returns the first match.
        for (int i = 0; i < InputExtra.Count; i++)
        {
            if (InputExtra[i].InputName == AxisName)
            {
                InputExtra[i].Value = Value;
                return;
            }
        }

        InputExtra.Add(new InputData(AxisName, Value));
    }

    public float GetExtraAxisVal(string AxisName)
    {
        for (int i = 0; i < InputExtra.Count; i++)
        {
            if (InputExtra[i].InputName == AxisName)
            {
                return InputExtra[i].Value;
            }
        }

        return 0f;
    }

    /// <summary>
    /// Adds the engine axis and the written value, then limits the sum: 0.7 and 0.6 give 1, while
    /// 0.7 and -0.7 cancel to 0.
    /// </summary>
    public float GetAxis(string AxisName)
    {
        float engine = Input?.GetAxis(AxisName) ?? 0f;
        return Math.Clamp(engine + GetExtraAxisVal(AxisName), -1f, 1f);
    }

    public float GetAxisRaw(string AxisName)
    {
        float engine = Input?.GetAxisRaw(AxisName) ?? 0f;
        return Math.Clamp(engine + GetExtraAxisVal(AxisName), -1f, 1f);
    }

    public bool GetButton(string ButtonName) => Input?.GetButton(ButtonName) ?? false;

    public bool GetButtonDown(string ButtonName) => Input?.GetButtonDown(ButtonName) ?? false;

    public bool GetKey(KeyCode Key) => Input?.GetKey(Key) ?? false;

    public bool GetKeyDown(KeyCode Key) => Input?.GetKeyDown(Key) ?? false;

    /// <summary>The touch driving input back to rest: the four touch axes to 0 and the joystick to the centre.</summary>
    public void ResetTouchInput()
    {
        SetAxis("Vertical_TouchInput", 0f);
        SetAxis("Horizontal_TouchInput", 0f);
        SetAxis("Lean_TouchInput", 0f);
        SetAxis("Acceleration", 0f);
        Joystick_UI.Instance?.ResetPosition();
    }

    // ----- Controller layer -----

    /// <summary>The family of a lower-case device name; the first matching rule wins.</summary>
    public static ButtonMapType GetControllerType(string ControllerRef)
    {
        string n = ControllerRef ?? string.Empty;
        // Earlier rules win when a name fits several: "xbox keyboard" is classed as Xbox, not
        // Keyboard. An empty name fits none and ends as Default.
        if (Has(n, "xbox") || Has(n, "x-box") || Has(n, "onlive") || Has(n, "nvidia") || Has(n, "madcatz gamepad"))
        {
            return ButtonMapType.Xbox;
        }

        // The desktop's mapping database names Sony pads "PS4 Controller", "DualSense" and the like.
        if (Has(n, "playstation") || Has(n, "motioninjoy") || Has(n, "ps3 controller") || Has(n, "ps4 controller")
            || Has(n, "ps5 controller") || Has(n, "dualshock") || Has(n, "dualsense") || Has(n, "sony"))
        {
            return ButtonMapType.Sony;
        }

        if (Has(n, "amazon"))
        {
            return ButtonMapType.Amazon;
        }

        if (Has(n, "keyboard"))
        {
            return ButtonMapType.Keyboard;
        }

        return ButtonMapType.Default;
    }

    /// <summary>
    /// Read by the lookups for the Sony family alone. The fragments tested here also match the Sony
    /// rule above, so a DS3 name is classed as Sony unless an Xbox fragment comes first.
    /// </summary>
    public static bool IsControllerDS3(string ControllerRef)
    {
        string n = ControllerRef ?? string.Empty;
        return Has(n, "playstation3") || Has(n, "motioninjoy") || Has(n, "playstation(r)3") || Has(n, "ps3 controller") || Has(n, "dualshock 3");
    }

    private static bool Has(string s, string part) => s.Contains(part, StringComparison.OrdinalIgnoreCase);

    private ButtonMapping? FindMapping(string ButtonRef)
    {
        for (int i = 0; i < ButtonMap.Count; i++)
        {
            if (ButtonMap[i].RefName == ButtonRef)
            {
                return ButtonMap[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Tells GetControllerInputValue whether to read axes or keys. An unknown name counts as a key,
    /// and since its key list is empty it reads 0.
    /// </summary>
    public InputType GetButtonInputType(string ButtonRef)
    {
        ButtonMapping? m = FindMapping(ButtonRef);
        if (m == null)
        {
            return InputType.Key;
        }

        // All three lookups test this same condition, so the input type and the key or axis list
        // come from the same column. If they differed, a name could be typed as an axis while its
        // list came from another device.
        if (!IsControllerAvailable || MainController == null)
        {
            return m.KeyboardInputType;
        }

        return MainController.Type switch
        {
            ButtonMapType.Amazon => m.AmazonInputType,
            ButtonMapType.Sony => m.SonyInputType,
            ButtonMapType.Xbox => m.XboxInputType,
            _ => m.DefaultInputType,
        };
    }

    public KeyCode[] GetButtonKeyNames(string ButtonRef)
    {
        ButtonMapping? m = FindMapping(ButtonRef);
        if (m == null)
        {
            return NoKeys;
        }

        if (!IsControllerAvailable || MainController == null)
        {
            return m.KeyboardKeyName;
        }

        // A DS3 has its own key and axis lists but shares Sony's input type, so both kinds of Sony
        // pad must use keys, or both axes, for a given name.
        return MainController.Type switch
        {
            ButtonMapType.Amazon => m.AmazonKeyName,
            ButtonMapType.Sony => MainController.IsDS3 ? m.Sony_DS3KeyName : m.SonyKeyName,
            ButtonMapType.Xbox => m.XboxKeyName,
            _ => m.DefaultKeyName,
        };
    }

    public string[] GetButtonAxisNames(string ButtonRef)
    {
        ButtonMapping? m = FindMapping(ButtonRef);
        if (m == null)
        {
            return NoAxes;
        }

        if (!IsControllerAvailable || MainController == null)
        {
            return m.KeyboardAxisName;
        }

        return MainController.Type switch
        {
            ButtonMapType.Amazon => m.AmazonAxisName,
            ButtonMapType.Sony => MainController.IsDS3 ? m.Sony_DS3AxisName : m.SonyAxisName,
            ButtonMapType.Xbox => m.XboxAxisName,
            _ => m.DefaultAxisName,
        };
    }

    /// <summary>The value behind a reference name this frame (computed once per frame, then cached).</summary>
    public float GetControllerInputValue(string ButtonName)
    {
        if (ControllerInputCache.TryGetValue(ButtonName, out float cached))
        {
            return cached;
        }

        float best = 0f;
        bool any = false;
        if (GetButtonInputType(ButtonName) == InputType.Axis)
        {
            string[] axes = GetButtonAxisNames(ButtonName);
            for (int i = 0; i < axes.Length; i++)
            {
                float v = GetAxis(axes[i]);
                // The first value is taken as it is instead of being compared with 0, so a lone
                // stick axis at -0.8 stays -0.8. With several sources the largest wins, and an
                // empty list leaves 0.
                best = any ? Math.Max(best, v) : v;
                any = true;
            }
        }
        else
        {
            KeyCode[] keys = GetButtonKeyNames(ButtonName);
            for (int i = 0; i < keys.Length; i++)
            {
                float v = GetKey(keys[i]) ? 1f : 0f;
                best = any ? Math.Max(best, v) : v;
                any = true;
            }
        }

        ControllerInputCache[ButtonName] = best;
        return best;
    }

    /// <summary>
    /// Decides whether a connected pad should take over from touch. A television build answers true
    /// at once, so there a pad becomes active without a press.
    /// </summary>
    public bool IsControllerInUse()
    {
        if (TVBuild)
        {
            return true;
        }

        for (int i = 0; i < ButtonMap.Count; i++)
        {
            string name = ButtonMap[i].RefName;
            // These inputs do not count as use, so a trigger, Start or Escape (mapped to
            // btn_select) does not switch the mode.
            if (name.Contains("trigger", StringComparison.Ordinal) || name == "btn_select" || name == "btn_start")
            {
                continue;
            }

            // Compared with 0 in both directions because a stick pushed left or up reads negative.
            // The default map lists keyboard keys in the pad columns too, so pressing W with a pad
            // connected also counts.
            if (GetControllerInputValue(name) != 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Rebuilds the device list from the engine's names. It leaves no main controller and
    /// availability at false; Update chooses again straight afterwards, so a caller elsewhere sees
    /// no pad until then.
    /// </summary>
    public void RefreshControllers()
    {
        ConnectedControllers.Clear();
        MainController = null;
        IsControllerAvailable = false;
        IReadOnlyList<string> names = Input?.GetJoystickNames() ?? Array.Empty<string>();
        bool keyboard = false;
        for (int i = 0; i < names.Count; i++)
        {
            string reported = names[i] ?? string.Empty;
            string lower = reported.ToLowerInvariant();
            ButtonMapType type = GetControllerType(lower);
            var data = new ControllerData(type, lower, IsControllerDS3(lower), i) { ReportedName = reported };
            ConnectedControllers.Add(data);
            // An empty name keeps its entry, so indexes still match the engine's slots, but it is
            // not logged or checked for a keyboard.
            if (lower.Length == 0)
            {
                continue;
            }

            if (type == ButtonMapType.Default)
            {
                Debug.Log("Unrecognised controller \"" + reported + "\"; using the default button layout.");
            }
            else
            {
                Debug.Log("Controller \"" + reported + "\" uses the " + type + " button layout.");
            }

            keyboard |= lower.Contains("keyboard", StringComparison.Ordinal);
        }

        // Asked for once after the loop, so several keyboards in the list open the help a single
        // time.
        if (keyboard)
        {
            ShowKeyboardControlHelpPopup();
        }
    }

    /// <summary>
    /// Switches the mode, announces it and sets the matching interface. Update calls it on a change
    /// of mode; calling it with the current mode would repeat the notice.
    /// </summary>
    public void SetControllerActiveState(bool IsActive)
    {
        if (IsActive)
        {
            IsControllerActive = true;
            ShowNotice("Now using " + (MainController?.RefName ?? string.Empty) + " for game input!");
            Game?.SetControllerUIMode();
            ScreenManager? screens = Screens;
            // A pad makes the choice of touch controls needless, so an open control selection
            // screen gives way to the game.
            if (screens != null && screens.IsScreenActive(ScreenManager.ScreenType.ControlSelect))
            {
                screens.SetScreen(ScreenManager.ScreenType.Ingame, true);
            }
        }
        else
        {
            IsControllerActive = false;
            // With the pad still available the player has touched the screen; otherwise the pad
            // has gone and the notice says so first.
            ShowNotice(IsControllerAvailable ? TouchNotice : DisconnectedPrefix + TouchNotice);
            Game?.SetTouchUIMode();
        }
    }

    public void ShowKeyboardControlHelpPopup()
    {
        MessagePopupManager? popup = Popup;
        if (popup == null)
        {
            Debug.LogWarning("No popup manager to show the keyboard help.");
            return;
        }

        KeyboardHelp.Show(popup);
    }

    /// <summary>
    /// The text is stored before the event is raised, so a handler that reads LastNotice finds the
    /// new one.
    /// </summary>
    private void ShowNotice(string notice)
    {
        LastNotice = notice;
        Debug.Log(notice);
        JarLoader.DisplayToastMessage(notice);
        NoticeShown?.Invoke(notice);
    }

    // ----- Per frame -----

    protected override void Update()
    {
        InputState? input = Input;
        if (input == null)
        {
            return;
        }

        if (input.GetKeyDown(KeyCode.H) && Popup != null)
        {
            KeyboardHelp.Toggle(Popup);
        }

        // Must come before anything below reads a reference name, or the mode check and the menu
        // queries would work with last frame's values.
        ControllerInputCache.Clear();
        IReadOnlyList<string> names = input.GetJoystickNames();
        // Catches an added or removed slot; a device swapped within the same number of slots is
        // found by the name comparison further down.
        if (names.Count != ConnectedControllers.Count)
        {
            RefreshControllers();
        }

        IsControllerAvailable = false;
        if (ConnectedControllers.Count == 0)
        {
            // The flag lets the message and the analytics event through once, not on each frame
            // without a device.
            if (TVBuild && !HasGaveControllerWarning)
            {
                HasGaveControllerWarning = true;
                Popup?.ShowMessage(NoDeviceTitle, NoDeviceBody);
                int seconds = (int)Math.Round(Time.RealtimeSinceStartup, MidpointRounding.ToEven);
                AnalyticsManager.Instance?.LogEvent("TV Build No Input Devices", "Logged " + seconds + " seconds after app start!");
            }
        }
        else
        {
            for (int i = 0; i < ConnectedControllers.Count && i < names.Count; i++)
            {
                // Compared with the name as reported, so an unchanged list costs no lower-casing.
                if (!string.Equals(names[i] ?? string.Empty, ConnectedControllers[i].ReportedName, StringComparison.Ordinal))
                {
                    // The refresh reads the whole list again, so the remaining names need no
                    // comparison.
                    RefreshControllers();
                    break;
                }
            }

            for (int i = 0; i < ConnectedControllers.Count; i++)
            {
                ControllerData entry = ConnectedControllers[i];
                // Skips slots with an empty name: for the names "", "xbox pad" the second entry
                // becomes the main controller.
                if (entry.RefName.Length > 0)
                {
                    IsControllerAvailable = true;
                    MainController = entry;
                    break;
                }
            }
        }

        bool touching = input.TouchCount > 0;
        // Touch has priority: a pad cannot take over while a finger is down, and a finger ends
        // controller mode. The else keeps it to one switch a frame, so the mode does not flip back
        // at once.
        if (IsControllerAvailable && !IsControllerActive)
        {
            if (IsControllerInUse() && !touching)
            {
                SetControllerActiveState(true);
            }
        }
        else if (IsControllerActive && (touching || !IsControllerAvailable))
        {
            SetControllerActiveState(false);
        }

        // Read after the device choice, so the values come from the right column. Both calls use
        // up their edge, so menus should read these properties; a second call in the same frame
        // would give 0 or false.
        MenuNavigationThisFrame = GetMenuNavigation();
        MenuConfirmThisFrame = GetMenuConfirm();
    }

    // ----- Semantic queries -----

    public float GetAcceleration(MovementType Type)
    {
        if (Type == MovementType.Rotation)
        {
            return GetAxis("Vertical_Extra");
        }

        // Triggers give a partial value, buttons 0 or 1, and the strongest of the three counts.
        // Without a pad the default map gives the triggers no axis, so W or the up arrow drives
        // through dpad_up.
        float forward = Math.Clamp(Max3("right_trigger", "btn_bottom", "dpad_up"), 0f, 1f);
        float back = Math.Clamp(Max3("left_trigger", "btn_left", "dpad_down"), 0f, 1f);
        float v = Type == MovementType.Both
            ? Math.Clamp(GetAxis("Vertical_TouchInput") + GetAxis("Vertical_Extra"), -1f, 1f)
            : GetAxis("Vertical_TouchInput");
        // A non-zero touch value replaces the pad instead of adding to it. With touch at rest, the
        // right trigger at 1 and the left at 0.25 give 0.75.
        return v == 0f ? forward - back : v;
    }

    /// <summary>
    /// Negative is left and positive is right. The stick and the d-pad are combined first, which
    /// also covers A, D and the arrow keys through the d-pad names.
    /// </summary>
    public float GetHorizontalTurn(MovementType Type)
    {
        if (Type == MovementType.Rotation)
        {
            return GetAxis("Horizontal_Extra");
        }

        float c = GetControllerInputValue("left_analog_horizontal");
        float l = GetControllerInputValue("dpad_left");
        float r = GetControllerInputValue("dpad_right");
        if (l == r)
        {
            c += l;
        }
        else if (l > 0f)
        {
            c -= l;
        }
        else if (r > 0f)
        {
            c += r;
        }

        float v = Type == MovementType.Both
            ? Math.Clamp(GetAxis("Horizontal_TouchInput") + GetAxis("Horizontal_Extra"), -1f, 1f)
            : GetAxis("Horizontal_TouchInput");
        // Touch or tilt steering takes over entirely as soon as it is not exactly 0; the stick and
        // d-pad value is used only when it is.
        return v == 0f ? c : v;
    }

    /// <summary>
    /// A touch lean wins over the stick. The default map's vertical stick axis has down as
    /// positive, so pulling the stick back gives a positive value.
    /// </summary>
    public float GetWheelie()
    {
        float lean = GetAxis("Lean_TouchInput");
        return lean != 0f ? lean : GetControllerInputValue("left_analog_vertical");
    }

    public float GetHandbrake() => GetControllerInputValue("left_bumper");

    public float GetNitro() => GetControllerInputValue("right_bumper");

    /// <summary>
    /// Returns -1 for left or up, 1 for right or down, and 0 when nothing changed since the last
    /// call. A held direction does not repeat; the input has to return to rest or reverse first.
    /// </summary>
    public float GetMenuNavigation()
    {
        float l = GetControllerInputValue("dpad_left");
        float r = GetControllerInputValue("dpad_right");
        float x;
        if (l == r)
        {
            x = l;
        }
        else if (l > 0f)
        {
            x = -l;
        }
        else if (r > 0f)
        {
            x = r;
        }
        else
        {
            x = 0f;
        }

        float u = GetControllerInputValue("dpad_up");
        float d = GetControllerInputValue("dpad_down");
        if (u == d)
        {
            x += u;
        }
        else if (u > 0f)
        {
            x -= u;
        }
        else if (d > 0f)
        {
            x += d;
        }

        float vert = GetControllerInputValue("left_analog_vertical");
        float hor = GetControllerInputValue("left_analog_horizontal");
        // The vertical stick goes first, and the horizontal one is used when the vertical reads
        // exactly 0. The d-pad's share is added to whichever is chosen.
        float n = vert != 0f ? vert + x : hor != 0f ? hor + x : x;
        // Quantised, so a stick passing through many values on one push gives one step.
        n = Math.Abs(n) < MenuDeadZone ? 0f : Math.Sign(n);
        // A stick at 0.3, 0.6, 0.9 and 0 over four calls becomes 0, 1, 1 and 0, so the calls
        // return 0, 1, 0 and 0. The last call stores the rest position, which arms the next step.
        if (n == LastMenuNavigation)
        {
            return 0f;
        }

        LastMenuNavigation = n;
        return n;
    }

    /// <summary>
    /// True on the call where confirm goes from up to down. Start, the bottom face button and
    /// Return share one state, so pressing a second one while the first is held gives no new
    /// confirm.
    /// </summary>
    public bool GetMenuConfirm()
    {
        bool pressed = GetControllerInputValue("btn_start") > 0f || GetControllerInputValue("btn_bottom") > 0f;
        if (!pressed)
        {
            // Return is missing from the default map's keyboard keys, so it is checked directly.
            pressed = GetKey(KeyCode.Return);
        }

        bool result = pressed && !LastMenuConfirm;
        LastMenuConfirm = pressed;
        return result;
    }

    public bool GetBackscreenKey() => Edge("btn_select", ref LastBackscreenKey);

    public bool GetTopButton() => Edge("btn_top", ref LastTopButton);

    public bool GetRightButton() => Edge("btn_right", ref LastRightButton);

    public bool GetBottomButton() => Edge("btn_bottom", ref LastBottomButton);

    public bool GetLeftButton() => Edge("btn_left", ref LastLeftButton);

    public bool GetLeftBumperButton() => Edge("left_bumper", ref LastLeftBumperButton);

    public bool GetRightBumperButton() => Edge("right_bumper", ref LastRightBumperButton);

    /// <summary>The pad's full-map button was pressed this frame.</summary>
    public bool GetMapButton() => Edge(ControllerLayouts.MapButton, ref LastMapButton);

    /// <summary>The pad's scanner button was pressed this frame.</summary>
    public bool GetScannerButton() => Edge(ControllerLayouts.ScannerButton, ref LastScannerButton);

    /// <summary>
    /// Reports a press once and stays false while the button is held; a release is stored but
    /// returns false. The comparison is with the previous call, not the previous frame, so two
    /// callers of the same query in one frame cannot both see the press, and a button already held
    /// when a query first runs counts as a press.
    /// </summary>
    private bool Edge(string refName, ref bool last)
    {
        bool pressed = GetControllerInputValue(refName) > 0f;
        if (pressed != last)
        {
            last = pressed;
            return pressed;
        }

        return false;
    }

    private float Max3(string a, string b, string c)
        => Math.Max(GetControllerInputValue(a), Math.Max(GetControllerInputValue(b), GetControllerInputValue(c)));
}
