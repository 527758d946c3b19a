/*
 * Works the menus, dialogs and popups with a simulated pad or keyboard and checks which option is
 * lit, which screen has the input and what a confirm does. Tests send input through Tap or a key
 * press and then read the outcome through Nav, which takes it from the game's own dump, or through
 * Top and LookOf, which ask the screens and buttons directly. Options form a ring for each screen,
 * and many steps count positions from where the previous step left the highlight, so the order of
 * presses within a test matters. The last two tests reach the police stop dialog through
 * PolicingFixture instead of starting from the main menu.
 */
using System.Text.Json;
using Bluelight.Engine.Input;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using Bluelight.Game.Policing;
using Bluelight.Game.Services.Rating;
using Bluelight.Game.Traffic;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>The menus worked with a controller and with the keyboard, as the dump reports them.</summary>
public class MenuNavigationTests
{
    private const string Pad = "Xbox Wireless Controller";

    /// <summary>
    /// Each call produces and parses a fresh dump, so two calls around an input show its effect.
    /// The values are copied into the tuple before the document is disposed. Without a highlight
    /// the id is -1 and IsSetup is false.
    /// </summary>
    private static (string Screen, int Selected, string Highlighted, bool IsSetup) Nav(GameHarness h)
    {
        using JsonDocument dump = JsonDocument.Parse(h.Dump());
        JsonElement n = dump.RootElement.GetProperty("menuNav");
        return (n.GetProperty("screen").GetString()!, n.GetProperty("selectedId").GetInt32(), n.GetProperty("highlighted").GetString()!,
            n.GetProperty("isSetup").GetBoolean());
    }

    /// <summary>
    /// The preference is stored before the first frames run, so that start-up already sees it. The
    /// pad is connected only once the menu is up, and two more frames let the highlight appear.
    /// </summary>
    private static GameHarness AtMenu(int seed, bool pad)
    {
        var h = new GameHarness(seed: seed);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(2);
        if (pad)
        {
            h.Input.ConnectController(0, Pad);
            h.RunFrames(2);
        }

        return h;
    }

    /// <summary>
    /// The release gets frames of its own; without them two taps in a row would look like one long
    /// press and count once.
    /// </summary>
    private static void Tap(GameHarness h, GamepadButton button)
    {
        h.Input.SetGamepadButton(0, button, true);
        h.RunFrames(2);
        h.Input.SetGamepadButton(0, button, false);
        h.RunFrames(2);
    }

    private static Game.Flow.Garage.GarageOperations Garage(GameHarness h) => h.Scene.FindObjectOfType<Game.Flow.Garage.GarageOperations>(true)!;

    /// <summary>
    /// Both conditions are asked for, so a screen that is top of the order but switched off does
    /// not count, nor does one that is active beneath another.
    /// </summary>
    private static bool Top(GameHarness h, ScreenManager.ScreenType type) => h.Context.Screens.IsScreenTopmost(type) && h.Context.Screens.IsScreenActive(type);

    /// <summary>
    /// A wrong screen or button name ends in a null reference here, which fails the test at the
    /// lookup.
    /// </summary>
    private static ButtonLook LookOf(GameHarness h, ScreenManager.ScreenType screen, string name)
        => h.Context.Screens.ScreenObj[(int)screen]!.Transform.FindDeep(name)!.GameObject.GetComponent<ButtonLook>()!;

    [Fact]
    public void The_pad_walks_the_main_menu_as_a_ring_that_wraps_at_both_ends_one_step_a_push()
    {
        using GameHarness h = AtMenu(21, pad: true);
        Assert.Equal(("Menu", 0, "GoLevelSelect", true), Nav(h));
        Assert.True(LookOf(h, Menu, "GoLevelSelect").IsHighlighted);

        // Up from position 0 has to land on the last option, and down from there on the first,
        // which covers the wrap both ways.
        Tap(h, GamepadButton.DpadUp);
        Assert.Equal("BackscreenQuit", Nav(h).Highlighted);
        Assert.False(LookOf(h, Menu, "GoLevelSelect").IsHighlighted);
        Assert.True(LookOf(h, Menu, "BackscreenQuit").IsHighlighted);
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("GoLevelSelect", Nav(h).Highlighted);

        // A held direction is one step, and so is one push of the stick however many values it passes.
        h.Input.SetGamepadButton(0, GamepadButton.DpadDown, true);
        // Held for 20 frames, far longer than a tap, so any auto-repeat would carry the highlight
        // past position 1.
        h.RunFrames(20);
        h.Input.SetGamepadButton(0, GamepadButton.DpadDown, false);
        h.RunFrames(2);
        Assert.Equal(1, Nav(h).Selected);
        // The values rise to full and fall back to rest as one push would. Reacting to each value
        // over a threshold would move several steps.
        foreach (float v in new[] { 0.2f, 0.55f, 0.7f, 0.9f, 1f, 0.8f, 0.3f, 0f })
        {
            h.Input.SetGamepadAxis(0, GamepadAxis.LeftY, v);
            h.RunFrames(1);
        }

        // From position 1 one step leads to 0 or 2. Either is accepted, so the test does not fix
        // the sign of the stick's axis.
        Assert.True(Nav(h).Selected is 0 or 2, "one push moves one option");
        Assert.True(Top(h, Menu));
    }

    [Fact]
    public void Confirm_acts_once_and_not_in_a_frame_that_also_moves()
    {
        using GameHarness h = AtMenu(22, pad: true);

        // Step and confirm together: only the step.
        h.Input.SetGamepadButton(0, GamepadButton.DpadDown, true);
        h.Input.SetGamepadButton(0, GamepadButton.FaceBottom, true);
        // Both buttons stay down for three frames, so a confirm that was merely put off until the
        // next frame would show up as well.
        h.RunFrames(3);
        h.Input.SetGamepadButton(0, GamepadButton.DpadDown, false);
        h.Input.SetGamepadButton(0, GamepadButton.FaceBottom, false);
        h.RunFrames(2);
        // Had the confirm counted, another screen would now be on top. The highlight has moved
        // from position 0 to 1.
        Assert.True(Top(h, Menu));
        Assert.Equal("ShowBikeSelect", Nav(h).Highlighted);

        // Start opens the garage and nothing more: the garage's own ring does not take the same press.
        Tap(h, GamepadButton.Start);
        // A press leaking into the garage would confirm its lit option too and leave this screen,
        // so the garage must still be on top and play must not have begun.
        Assert.True(Top(h, BikeSelect));
        Assert.Equal("BikeSelect", Nav(h).Screen);
        Assert.True(h.Context.Screens.IsScreenActive(BikeSelect));
        Assert.False(h.Context.Screens.IsIngame());
    }

    [Fact]
    public void Enter_on_a_keyboard_highlight_presses_that_option_and_not_the_screen_default_too()
    {
        using GameHarness h = AtMenu(23, pad: false);
        Assert.False(Nav(h).IsSetup);
        // The first arrow only lights the starting option; moving begins with the second press.
        h.Press(KeyCode.DownArrow);
        Assert.Equal(("Menu", 0, "GoLevelSelect", true), Nav(h));
        // S and the down arrow go one step down each and W goes one up: 0, 1, 2, then back to 1.
        h.Press(KeyCode.S);
        h.Press(KeyCode.DownArrow);
        h.Press(KeyCode.W);
        Assert.Equal("ShowBikeSelect", Nav(h).Highlighted);
        h.Press(KeyCode.Return);
        // Enter without a highlight would open the level select, so finding the garage here shows
        // that the default did not fire as well.
        Assert.True(Top(h, BikeSelect));

        // In the garage left and right still change the vehicle; up and down move the highlight.
        int vehicle = Garage(h).ShownGarageNumber;
        h.Press(KeyCode.RightArrow);
        Assert.NotEqual(vehicle, Garage(h).ShownGarageNumber);
        Assert.False(Nav(h).IsSetup);
        // The first press lights the starting option and the second moves off it, which is why the
        // selection must differ from StartingSelection afterwards.
        h.Press(KeyCode.UpArrow);
        h.Press(KeyCode.UpArrow);
        Assert.True(Nav(h).IsSetup);
        Assert.NotEqual(Nav(h).Selected, h.Context.Screens.ScreenObj[(int)BikeSelect]!.GetComponent<ScreenOptionHighlightHandler>()!.StartingSelection);

        // Without a highlight Enter keeps its default: PLAY on the main menu.
        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Menu));
        Assert.False(Nav(h).IsSetup);
        h.Press(KeyCode.Return);
        Assert.True(Top(h, LevelSelect));
    }

    [Fact]
    public void The_popup_takes_the_pad_alone_and_its_ring_skips_the_hidden_button()
    {
        var store = new MemoryPreferenceStore();
        using var h = new GameHarness(seed: 24, store: store);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        // The stop count is stored before the first frames, so the rating popup is already showing
        // when the pad is connected.
        h.Scene.Prefs.SetInt(RatingPopupManager.StopCountKey, 3);
        h.RunFrames(3);
        h.Input.ConnectController(0, Pad);
        h.RunFrames(2);
        Assert.True(h.Context.Popup!.IsShown);
        Assert.Equal(("Popup", "PopupMessageYesButton"), (Nav(h).Screen, Nav(h).Highlighted));
        var menu = h.Context.Screens.ScreenObj[(int)Menu]!.GetComponent<ScreenOptionHighlightHandler>()!;
        // Remembered to show later that the menu beneath did not move along with the popup.
        int menuBefore = menu.SelectedID;

        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("PopupMessageNoButton", Nav(h).Highlighted);
        // Two steps down return to the first button, so the ring holds two options; a hidden third
        // one would be lit here instead.
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("PopupMessageYesButton", Nav(h).Highlighted);
        Tap(h, GamepadButton.DpadUp);
        Assert.Equal("PopupMessageNoButton", Nav(h).Highlighted);
        Assert.Equal(menuBefore, menu.SelectedID);

        Tap(h, GamepadButton.FaceBottom);
        // Confirming on No closes the popup without going on to the star screen.
        Assert.False(h.Context.Popup.IsShown);
        Assert.False(RatingPopupManager.instance!.isVisible);
        Assert.True(Top(h, Menu));
        Assert.Equal("Menu", Nav(h).Screen);
    }

    [Fact]
    public void The_star_screen_takes_the_pad_over_the_menu_and_escape_there_is_later()
    {
        using var h = new GameHarness(seed: 25);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.Scene.Prefs.SetInt(RatingPopupManager.StopCountKey, 3);
        h.RunFrames(3);
        Assert.True(h.Click("PopupMessageYesButton"));
        Assert.True(RatingPopupManager.instance!.isVisible);
        h.Input.ConnectController(0, Pad);
        h.RunFrames(2);
        Assert.Equal(("RateScreen", "RateStar_1"), (Nav(h).Screen, Nav(h).Highlighted));
        // Four steps from the first star reach the fifth, which the confirm then selects.
        for (int i = 0; i < 4; i++)
        {
            Tap(h, GamepadButton.DpadRight);
        }

        Tap(h, GamepadButton.FaceBottom);
        Assert.Equal(5, RatingPopupManager.instance.activeSelectedRateStars);

        h.Press(KeyCode.Escape);
        Assert.False(RatingPopupManager.instance.isVisible);
        // The same Escape must not also reach the menu and open its quit dialog.
        Assert.False(h.Context.Game.IsBackscreenOpen);
        Assert.True(Top(h, Menu));
    }

    [Fact]
    public void Unplugging_the_pad_removes_the_highlight_and_plugging_it_in_starts_it_again()
    {
        using GameHarness h = AtMenu(26, pad: true);
        Tap(h, GamepadButton.DpadDown);
        Tap(h, GamepadButton.DpadDown);
        // Moving away from 0 first makes the later return to 0 a true restart and not a position
        // that was kept.
        Assert.Equal(2, Nav(h).Selected);

        h.Input.DisconnectController(0);
        h.RunFrames(2);
        Assert.Equal((-1, "", false), (Nav(h).Selected, Nav(h).Highlighted, Nav(h).IsSetup));
        // The look is checked on the button that was lit, since the ring could be cleared while
        // the button stayed bright.
        Assert.False(LookOf(h, Menu, "ChangeControls").IsHighlighted);

        h.Input.ConnectController(0, Pad);
        h.RunFrames(2);
        Assert.Equal((0, "GoLevelSelect", true), (Nav(h).Selected, Nav(h).Highlighted, Nav(h).IsSetup));
    }

    [Fact]
    public void The_pad_walks_the_settings_rows_and_back_and_confirm_switches_or_steps_the_lit_row_once()
    {
        using GameHarness h = AtMenu(27, pad: true);
        // Three steps down from position 0 lead to the settings option.
        for (int i = 0; i < 3; i++)
        {
            Tap(h, GamepadButton.DpadDown);
        }

        Assert.Equal("ShowSettings", Nav(h).Highlighted);
        Tap(h, GamepadButton.FaceBottom);
        Assert.True(Top(h, Settings));
        Assert.Equal(("Settings", 0, "RowWindowSize", true), Nav(h));
        // Up from the first row wraps to the back button and down returns, so the back button
        // belongs to the same ring as the rows.
        Tap(h, GamepadButton.DpadUp);
        Assert.Equal("SettingsBack", Nav(h).Highlighted);
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("RowWindowSize", Nav(h).Highlighted);

        // The sound switch: one press, one switch; again, and it is back.
        Tap(h, GamepadButton.DpadDown);
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("RowSound", Nav(h).Highlighted);
        GameSettings settings = GameSettings.Instance!;
        bool sound = settings.SoundEnabled;
        // The face button and Start both act as confirm. Pressing one after the other has to
        // switch the sound over and back, so neither may act twice.
        Tap(h, GamepadButton.FaceBottom);
        Assert.Equal(!sound, settings.SoundEnabled);
        Tap(h, GamepadButton.Start);
        Assert.Equal(sound, settings.SoundEnabled);

        // A volume steps up with confirm, and from full round to silent.
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("RowMasterVolume", Nav(h).Highlighted);
        // Set close to the top so that two confirms cover both cases: 0.9 steps to 1, and 1 goes
        // round to 0.
        settings.SetMasterVolume(0.9f);
        Tap(h, GamepadButton.FaceBottom);
        Assert.Equal(1f, settings.MasterVolume, 3);
        Tap(h, GamepadButton.FaceBottom);
        Assert.Equal(0f, settings.MasterVolume, 3);
        Assert.True(Top(h, Settings));

        // Up round the top to BACK, which leaves.
        for (int i = 0; i < 4; i++)
        {
            // From the volume at position 3 this goes to 2, 1 and 0, and the fourth step wraps to
            // the back button.
            Tap(h, GamepadButton.DpadUp);
        }

        Assert.Equal("SettingsBack", Nav(h).Highlighted);

        // The light leaves a button at least as solid as it was: what lies behind does not show through.
        ButtonLook back = LookOf(h, Settings, "SettingsBack");
        Assert.True(back.Plate!.Color.A >= back.Normal.A, "alpha " + back.Plate.Color.A);
        Tap(h, GamepadButton.FaceBottom);
        Assert.True(Top(h, Menu));
    }

    /// <summary>
    /// The fixture calls build on each other: the driver's kind is set before the scan reads the
    /// car, the scan comes before the pull-over, and parking alongside opens the dialog that the
    /// keyboard then works.
    /// </summary>
    [Fact]
    public void The_keyboard_walks_the_stop_dialog_into_the_database_and_back_and_tickets_once()
    {
        using GameHarness h = PolicingFixture.OnMap(seed: 71);
        ANPRManager amg = PolicingFixture.Amg(h);
        TrafficCar car = PolicingFixture.DrivingCar(h);
        PolicingTargets.SetDriver(car, "offender");
        PolicingFixture.ScanFromBehind(h, car);
        PolicingFixture.PullOver(h, car);
        PolicingFixture.ParkAlongside(h, car);
        Assert.Equal(("ANPRArrestUI", false), (Nav(h).Screen, Nav(h).IsSetup));

        // The first arrow shows the light on ARREST; up from there wraps round to the database.
        h.Press(KeyCode.DownArrow);
        Assert.Equal("ANPR_Arrest", Nav(h).Highlighted);
        h.Press(KeyCode.UpArrow);
        Assert.Equal("ANPR_OpenPoliceDatabase", Nav(h).Highlighted);
        h.Press(KeyCode.Return);
        Assert.True(amg.IsDatabaseOpen);
        Assert.Equal("PoliceDB", Nav(h).Screen);

        // The database's ring is its BACK alone; the dialog under it keeps its light.
        h.Press(KeyCode.DownArrow);
        h.Press(KeyCode.DownArrow);
        Assert.Equal("ANPR_ClosePoliceDatabase", Nav(h).Highlighted);
        h.Press(KeyCode.Return);
        Assert.False(amg.IsDatabaseOpen);
        Assert.True(amg.IsStopDialogOpen);
        // The dialog has kept its highlight on the database option, although the presses in
        // between went to the database screen.
        Assert.Equal(("ANPRArrestUI", "ANPR_OpenPoliceDatabase"), (Nav(h).Screen, Nav(h).Highlighted));

        // Down wraps to ARREST, then TICKET: Enter gives one ticket (two entries on the record), not two.
        TrafficDriverData d = car.GetComponent<TrafficCarPrefs>()!.myDriverData;
        int before = d.DriverCrimes_Data.Count;
        // Continues from the database option at the end of the ring: the first press wraps to
        // arrest, the second reaches the ticket.
        h.Press(KeyCode.DownArrow);
        h.Press(KeyCode.DownArrow);
        Assert.Equal("ANPR_GiveTicket", Nav(h).Highlighted);
        h.Press(KeyCode.Return);
        Assert.False(amg.IsStopDialogOpen);
        // A ticket adds two entries up to a limit of ten: 3 becomes 5, while 9 becomes 10. A
        // second ticket from the same press would show as four more.
        Assert.Equal(Math.Min(before + 2, 10), d.DriverCrimes_Data.Count);
        // Checks the message too, because a record already at its limit could not reveal a second
        // ticket.
        Assert.Single(amg.ReceivedANPRMsgs, m => m == ANPRManager.TicketMessage);
        Assert.Equal(string.Empty, Nav(h).Screen);
    }

    /// <summary>
    /// A clean driver's dialog offers two options. Two steps down and two steps up both come back
    /// to the start, which would fail if a hidden arrest or ticket option were still part of the
    /// ring.
    /// </summary>
    [Fact]
    public void For_a_clean_driver_the_pad_walks_only_release_and_database()
    {
        using GameHarness h = PolicingFixture.OnMap(seed: 73);
        ANPRManager amg = PolicingFixture.Amg(h);
        TrafficCar car = PolicingFixture.DrivingCar(h);
        PolicingTargets.SetDriver(car, "clean");
        PolicingFixture.ScanFromBehind(h, car);
        PolicingFixture.PullOver(h, car);
        PolicingFixture.ParkAlongside(h, car);
        h.Input.ConnectController(0, Pad);
        h.RunFrames(2);
        Assert.Equal(("ANPRArrestUI", "ANPR_FreetoLeave"), (Nav(h).Screen, Nav(h).Highlighted));
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("ANPR_OpenPoliceDatabase", Nav(h).Highlighted);
        Tap(h, GamepadButton.DpadDown);
        Assert.Equal("ANPR_FreetoLeave", Nav(h).Highlighted);
        Tap(h, GamepadButton.DpadUp);
        Tap(h, GamepadButton.DpadUp);
        Assert.Equal("ANPR_FreetoLeave", Nav(h).Highlighted);

        Tap(h, GamepadButton.FaceBottom);
        Assert.False(amg.IsStopDialogOpen);
        Assert.Contains(ANPRManager.ReleasedMessage, amg.ReceivedANPRMsgs);
    }
}
