/*
 * Turns pointer and controller input on one control into a game action. A notification that
 * matches the trigger kind ends in CallEvent, which runs Perform, a switch that passes the work to
 * the managers, and then gives haptic feedback if the code was known. The managers are fetched
 * from their static instances on each call and skipped when null, so an action can count as
 * performed although nothing happened. The action code is also state: the siren button and the
 * settings back button are given new codes during play.
 */
using System.Globalization;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Services;

namespace Bluelight.Game.Interface;

/// <summary>
/// The action of one tappable control. Every button of the menus and the overlay carries one; the
/// trigger kind decides which pointer notification fires it, and <see cref="CallEvent"/> performs it.
/// </summary>
public class ButtonHandler : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerDoubleClickHandler
{
    /// <summary>When the action fires.</summary>
    public enum EventType
    {
        OnClick = 0,
        OnPress = 1,
        OnRelease = 2,
        OnDoubleClick = 3,
        /// <summary>
        /// Fires from Update, once per update for as long as the button is held, and not from the
        /// pointer notification itself.
        /// </summary>
        OnUpdateWhilePressed = 4,
    }

    /// <summary>The action codes. Missing numbers (29, 32 to 41, 44) stay reserved.</summary>
    public enum ButtonType
    {
        GoMainMenu = 0,
        MoreGames = 1,
        NextCameraAngle = 2,
        ResetVehiclePosition = 3,
        PauseGame = 4,
        UnPauseGame = 5,
        PopupMessageYesButton = 6,
        PopupMessageNoButton = 7,
        FlipVehicle = 8,
        BackscreenQuit = 9,
        BackscreenResume = 10,
        BackscreenRate = 11,
        /// <summary>
        /// These four codes form the siren cycle. The code stored on the button names what the next
        /// press will do, not what is sounding now.
        /// </summary>
        ToggleSirenStinger = 12,
        ToggleSirenWail = 13,
        ToggleSirenYelp = 14,
        ToggleSirenOff = 15,
        SelectJoystickControls = 16,
        SelectTiltControls = 17,
        ChangeControls = 18,
        StartGameMap1 = 19,
        StartGameMap2 = 20,
        GoLevelSelect = 21,
        /// <summary>
        /// The six bike codes must stay consecutive and in this order, since Perform matches them
        /// as a range and subtracts SelectBike1 to get the vehicle index.
        /// </summary>
        SelectBike1 = 22,
        SelectBike2 = 23,
        SelectBike3 = 24,
        SelectBike4 = 25,
        SelectBike5 = 26,
        SelectBike6 = 27,
        ShowBikeSelect = 28,
        ShowAboutDialog = 30,
        ToggleHandedMode = 31,
        SkipClickLock = 42,
        GarageVehicleSelect = 43,
        ToggleANPR = 45,
        ANPR_Arrest = 46,
        ANPR_GiveTicket = 47,
        ANPR_FreetoLeave = 48,
        ANPR_OpenPoliceDatabase = 49,
        ANPR_ClosePoliceDatabase = 50,
        RateStar = 51,
        SubmitRate = 52,
        ShowSettings = 53,
        RateLater = 54,
    }

    public const string AboutTitle = "About";

    public const string AboutBody = "Created by [FFFF00]the Bluelight Patrol team[-]\n\nMusic - [FFFF00]Bluelight studio synthesizer[-]\nIcons - [FFFF00]drawn in code by the Bluelight Patrol team[-]";

    public const string NoSirenTitle = "Vehicle does not have a siren attached!";

    public const string NoSirenBody = "This vehicle does not have a siren!";

    public const string TouchOnlyNotice = "You can only change controls while playing in touch mode!";

    public EventType ButtonEventType = EventType.OnClick;

    /// <summary>
    /// Changes at run time: CycleSiren moves it on after a press, FlipVehicle resets it on the
    /// siren button, and ChangeControls sets it on the settings back button.
    /// </summary>
    public ButtonType ButtonActionType = ButtonType.GoMainMenu;

    /// <summary>
    /// Consulted only after Perform has recognised the code, so an unknown code gives no pulse.
    /// </summary>
    public bool DoHapticFeedback = true;

    /// <summary>
    /// Follows the pointer whatever the trigger kind is; Update reads it to repeat the action of a
    /// held button.
    /// </summary>
    public bool IsPressDown;

    /// <summary>Click notification from the interface.</summary>
    public void OnClick()
    {
        if (ButtonEventType == EventType.OnClick)
        {
            CallEvent();
        }
    }

    /// <summary>Press and release notification from the interface.</summary>
    public void OnPress(bool IsDown)
    {
        // Stored before the trigger test, so that a release, which fires nothing here, still ends
        // the repetition in Update.
        IsPressDown = IsDown;
        if (ButtonEventType == EventType.OnPress && IsDown)
        {
            CallEvent();
        }
    }

    public void OnDoubleClick()
    {
        if (ButtonEventType == EventType.OnDoubleClick)
        {
            CallEvent();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnPointerDown(PointerEventData eventData) => OnPress(true);

    public void OnPointerUp(PointerEventData eventData) => OnPress(false);

    public void OnPointerDoubleClick(PointerEventData eventData) => OnDoubleClick();

    /// <summary>A controller selection fires whatever the trigger kind.</summary>
    public void OnControllerSelect() => CallEvent();

    protected override void Update()
    {
        if (ButtonEventType == EventType.OnUpdateWhilePressed && IsPressDown)
        {
            CallEvent();
        }
    }

    /// <summary>
    /// A button hidden while held may get no release notification. Without this reset it would go
    /// on firing from Update once it was shown again.
    /// </summary>
    protected override void OnDisable()
    {
        IsPressDown = false;
    }

    /// <summary>Performs the current action; an unknown code is logged and does nothing.</summary>
    public void CallEvent()
    {
        // The code is passed by value, so Perform can give the button its next code while the
        // switch still works on the pressed one.
        if (!Perform(ButtonActionType))
        {
            Debug.Log("Unknown button action!");
            return;
        }

        if (DoHapticFeedback)
        {
            JarLoader.DoHapticFeedback(1);
        }
    }

    /// <summary>
    /// Returns true for a code that has a case, even if the manager it needs is missing, and false
    /// only for codes without one. A new action therefore needs its own case here, or CallEvent
    /// logs it as unknown.
    /// </summary>
    private bool Perform(ButtonType action)
    {
        GameManager? gm = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        switch (action)
        {
            case ButtonType.GoMainMenu:
                // The level is cleaned up before the shift is ended, and the shift is ended before
                // the screen is chosen, because the result of EndShift decides which screen
                // follows.
                gm?.CleanupLevel();
                gm?.CamMG?.SetCameraMode(0);

                // Leaving the level ends the shift, and its report card comes before the menu.
                bool report = Flow.Shift.ShiftManager.Instance?.EndShift() == true;
                // A missing ShiftManager gives null, which counts as no report, so the menu opens
                // directly.
                screens?.SetScreen(report ? ScreenManager.ScreenType.ShiftReport : ScreenManager.ScreenType.Menu, true);
                return true;
            case ButtonType.MoreGames:
                gm?.OpenMoreGamesLink();
                return true;
            case ButtonType.NextCameraAngle:
                gm?.CamMG?.NextCameraAngle();
                return true;
            case ButtonType.PauseGame:
                screens?.SetScreen(ScreenManager.ScreenType.Pause, true);
                // Clears held touch input on the way into the pause, so that a finger on the
                // joystick at that moment leaves no steering or throttle behind.
                CancelPlayerCarButtons();
                gm?.SetPausedState(true, false);
                return true;
            case ButtonType.UnPauseGame:
                screens?.SetScreen(ScreenManager.ScreenType.Ingame, true);
                // Tilt is calibrated anew on each resume, before the pause is lifted, since the
                // player may hold the device differently by then.
                AccelerometerManager.Instance?.SetCalibrationAngle();
                gm?.SetPausedState(false, true);
                return true;
            case ButtonType.PopupMessageYesButton:
                MessagePopupManager.Instance?.OnYesClick();
                return true;
            case ButtonType.PopupMessageNoButton:
                MessagePopupManager.Instance?.OnNoClick();
                return true;
            case ButtonType.FlipVehicle:
                FlipVehicle(gm);
                return true;
            case ButtonType.BackscreenQuit:
                Scene.Platform.Quit();
                return true;
            case ButtonType.BackscreenResume:
                gm?.SetBackscreenState(false);
                return true;
            case ButtonType.BackscreenRate:
                gm?.OpenRateLink();
                return true;
            case ButtonType.ToggleSirenStinger:
            case ButtonType.ToggleSirenWail:
            case ButtonType.ToggleSirenYelp:
            case ButtonType.ToggleSirenOff:
                CycleSiren(gm, action);
                return true;
            case ButtonType.SelectJoystickControls:
                ChooseControls(gm, ControlMethods.Joystick);
                return true;
            case ButtonType.SelectTiltControls:
                ChooseControls(gm, ControlMethods.Tilt);
                return true;
            case ButtonType.ChangeControls:
                ChangeControls(gm, screens);
                return true;
            case ButtonType.StartGameMap1:
            case ButtonType.StartGameMap2:
                // The map index is 0 for StartGameMap1 and 1 for StartGameMap2. Map and saved
                // vehicle are both set before EnterGame is called.
                gm?.SetMap(action == ButtonType.StartGameMap1 ? 0 : 1);
                gm?.VehMG?.LoadSavedVehicleSelection();
                gm?.EnterGame();
                return true;
            case ButtonType.GoLevelSelect:
                screens?.SetScreen(ScreenManager.ScreenType.LevelSelect, true);
                return true;
            // The code becomes a zero-based vehicle index by subtraction: SelectBike3 is 24, less
            // 22 gives 2. The map is started before the vehicle is changed, and the pause is
            // lifted last.
            case >= ButtonType.SelectBike1 and <= ButtonType.SelectBike6:
                gm?.StartGameMap();
                gm?.VehMG?.OnVehicleChanged(action - ButtonType.SelectBike1);
                gm?.SetPausedState(false, true);
                return true;
            case ButtonType.ShowBikeSelect:
                ShowGarage(gm, screens);
                return true;
            case ButtonType.ShowSettings:
                screens?.SetScreen(ScreenManager.ScreenType.Settings, true);
                return true;
            case ButtonType.ShowAboutDialog:
                MessagePopupManager.Instance?.ShowMessage(AboutTitle, AboutBody);
                return true;
            case ButtonType.ToggleHandedMode:
                gm?.ToggleHandedMode();
                return true;
            case ButtonType.SkipClickLock:
                ClickLockManager.Instance?.SkipClickLock();
                return true;
            case ButtonType.GarageVehicleSelect:
                // Read once and used for both calls, so the car on show and the car the play
                // button starts are the same. A name without a number selects 0.
                int vehicle = NumberInName();
                gm?.ChangeGarageCar(vehicle);
                gm?.AssignGaragePlayButton(vehicle);
                return true;
            case ButtonType.ToggleANPR:
                gm?.AMG?.ToggleANPR();
                return true;
            case ButtonType.ANPR_Arrest:
                gm?.AMG?.ANPR_Arrest();
                return true;
            case ButtonType.ANPR_GiveTicket:
                gm?.AMG?.ANPR_GiveTicket();
                return true;
            case ButtonType.ANPR_FreetoLeave:
                gm?.AMG?.ANPR_Leave();
                return true;
            case ButtonType.ANPR_OpenPoliceDatabase:
                gm?.AMG?.PoliceDatabase_Show();
                return true;
            case ButtonType.ANPR_ClosePoliceDatabase:
                gm?.AMG?.PoliceDatabase_Close();
                return true;
            case ButtonType.RateStar:
                // The star's level comes from the object's name, so renaming the object changes
                // the rating it gives.
                gm?.RatingMG?.SetStarLevel(NumberInName());
                return true;
            case ButtonType.SubmitRate:
                gm?.RatingMG?.SubmitRating();
                return true;
            case ButtonType.RateLater:
                gm?.RatingMG?.RateLater();
                return true;
            default:
                // ResetVehiclePosition has no action, and codes outside the table none either.
                return false;
        }
    }

    /// <summary>Re-centres the on-screen joystick and zeroes the touch axes.</summary>
    public static void CancelPlayerCarButtons() => TouchInputReset.Apply();

    /// <summary>
    /// Puts the player back in a clean state: respawned, touch input cleared, siren off, vehicle
    /// repaired and any chase ended.
    /// </summary>
    private void FlipVehicle(GameManager? gm)
    {
        gm?.Respawn();
        CancelPlayerCarButtons();
        gm?.VehMG?.ChangeSirenType(0);
        if (gm?.BTh_siren != null)
        {
            // Another button runs this action, so the siren button is reached through the game
            // manager. Its code must go back to the first step together with siren type 0, or its
            // next press would continue the old cycle.
            gm.BTh_siren.ButtonActionType = ButtonType.ToggleSirenStinger;
        }

        gm?.VehMG?.RepairVehicle();
        gm?.AMG?.ChaseEnded();
    }

    /// <summary>
    /// Performs one step of the cycle and stores the next code on this button. Starting at
    /// ToggleSirenStinger, four presses set types 1, 2, 3 and 0, after which the button is back at
    /// ToggleSirenStinger. The icon is lit for types 1 to 3 and unlit for 0. Without a vehicle
    /// manager the code stays unchanged.
    /// </summary>
    private void CycleSiren(GameManager? gm, ButtonType pressed)
    {
        if (gm?.VehMG == null)
        {
            return;
        }

        // Tested on each press, because the active vehicle can change between presses while the
        // button keeps its code.
        if (!gm.VehMG.HasActiveVehicleGotSiren())
        {
            gm.VehMG.ChangeSirenType(0);
            MessagePopupManager.Instance?.ShowMessage(NoSirenTitle, NoSirenBody);
            ButtonActionType = ButtonType.ToggleSirenOff;
            gm.SetSirenIconColour(false);
            return;
        }

        switch (pressed)
        {
            case ButtonType.ToggleSirenStinger:
                gm.VehMG.ChangeSirenType(1);
                ButtonActionType = ButtonType.ToggleSirenWail;
                gm.SetSirenIconColour(true);
                break;
            case ButtonType.ToggleSirenWail:
                gm.VehMG.ChangeSirenType(2);
                ButtonActionType = ButtonType.ToggleSirenYelp;
                gm.SetSirenIconColour(true);
                break;
            case ButtonType.ToggleSirenYelp:
                gm.VehMG.ChangeSirenType(3);
                ButtonActionType = ButtonType.ToggleSirenOff;
                gm.SetSirenIconColour(true);
                break;
            // Reached with ToggleSirenOff, the only other code that Perform passes in.
            default:
                gm.VehMG.ChangeSirenType(0);
                ButtonActionType = ButtonType.ToggleSirenStinger;
                gm.SetSirenIconColour(false);
                break;
        }
    }

    private static void ChooseControls(GameManager? gm, ControlMethods method)
    {
        // The setting is stored on both paths; only the resume below depends on the screen.
        GameSettings.SetControlMethod(method);

        // On the settings screen the choice leaves the pause alone: the player is in a menu and goes
        // BACK to it. Only the prompt at level entry resumes play.
        if (ScreenManager.Instance?.IsScreenActive(ScreenManager.ScreenType.ControlSelectAdvanced) != true)
        {
            // Also reached when there is no ScreenManager, because null differs from true.
            gm?.SetPausedState(false, true);
        }
    }

    private void ChangeControls(GameManager? gm, ScreenManager? screens)
    {
        InputManager? input = InputManager.Instance;
        // An active controller ends the method here, so the settings screen does not open and the
        // back button keeps its code.
        if (input != null && input.IsControllerActive)
        {
            JarLoader.DisplayToastMessage(TouchOnlyNotice);
            // The match is case-sensitive, so the controller's RefName has to contain "keyboard"
            // in lower case for the help to appear.
            if (input.MainController != null && input.MainController.RefName.Contains("keyboard", StringComparison.Ordinal))
            {
                input.ShowKeyboardControlHelpPopup();
            }

            return;
        }

        // The settings are reached from the main menu and from the pause menu; their back button
        // returns to where the player came from.
        if (gm?.BTh_ControlSettingsBack != null)
        {
            // The back button reuses whole actions: PauseGame shows the pause screen and sets the
            // pause again, while GoMainMenu also cleans up the level and ends the shift. The
            // choice therefore has to rest on IsPaused, or backing out of a paused game would end
            // it.
            gm.BTh_ControlSettingsBack.ButtonActionType = gm.IsPaused ? ButtonType.PauseGame : ButtonType.GoMainMenu;
        }

        screens?.SetScreen(ScreenManager.ScreenType.ControlSelectAdvanced, true);
    }

    /// <summary>
    /// Swaps the game map for the garage, so only one of the two objects is active, and clears
    /// touch input left over from driving. The default garage view is requested last, once the
    /// garage object and its screen are up.
    /// </summary>
    private static void ShowGarage(GameManager? gm, ScreenManager? screens)
    {
        gm?.GO_garage?.SetActive(true);
        gm?.GO_gamemap?.SetActive(false);
        gm?.CamMG?.SetCameraMode(0);
        screens?.SetScreen(ScreenManager.ScreenType.BikeSelect, true);
        CancelPlayerCarButtons();
        gm?.ShowGarageDefault();
    }

    // Numbered buttons carry their number after the first "_" of the object name.
    private int NumberInName()
    {
        string name = GameObject.Name;
        int bar = name.IndexOf('_', StringComparison.Ordinal);
        // Everything after the first "_" has to be a number: "Star_4" gives 4, but "Car_2_b"
        // leaves "2_b", which fails. A sign is accepted and no range is checked, so "Car_-1" gives
        // -1.
        if (bar >= 0 && int.TryParse(name.AsSpan(bar + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }

        // The fallback is 0, which callers cannot tell from a real 0; the log entry is the only
        // sign of a misnamed button.
        Debug.LogError("Button " + name + " has no number after \"_\".");
        return 0;
    }
}
