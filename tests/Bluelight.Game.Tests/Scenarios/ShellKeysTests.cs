/*
 * Plays the game's menus and pause handling through GameHarness, pressing keys and clicking
 * buttons, then checks which screen, popup, pause and mute state results. InPlay brings a new
 * harness from the main menu into a map, while Top and QuitDialogShown reduce the screen state to
 * a yes or no. Within a test the steps build on the state left by the step before, so their order
 * matters. The last test goes past the keys and shows the popup directly, with a lengthened key
 * table, to measure its layout.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>Escape, the popups and the keyboard help, played through the keys and clicks a player uses.</summary>
public class ShellKeysTests
{
    /// <summary>
    /// Asks for order and activity together, because a covered screen can still be active: the menu
    /// stays so under the quit dialog and must not count as being on top.
    /// </summary>
    private static bool Top(GameHarness h, ScreenManager.ScreenType type) => h.Context.Screens.IsScreenTopmost(type) && h.Context.Screens.IsScreenActive(type);

    /// <summary>
    /// Either sign counts as shown, so an Assert.False on this demands that both the game's flag
    /// and the screen itself are gone.
    /// </summary>
    private static bool QuitDialogShown(GameHarness h) => h.Context.Game.IsBackscreenOpen || h.Context.Screens.IsScreenActive(Backscreen);

    /// <summary>
    /// Map 0 clicks StartGameMap1 and any other value StartGameMap2, so the button's number is one
    /// above the map index. The caller owns the returned harness and must dispose of it.
    /// </summary>
    private static GameHarness InPlay(int seed, int map = 1)
    {
        var h = new GameHarness(seed: seed);
        // Has to be stored before the first frame runs, so that the consent screen is passed over
        // and PLAY can be clicked at once.
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click(map == 0 ? "StartGameMap1" : "StartGameMap2"));
        // Loading takes a little over a second of game time, so three seconds leave room while a
        // stuck load still fails.
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        return h;
    }

    /// <summary>
    /// Throws when there is no active vehicle, so call it once play has begun.
    /// </summary>
    private static Vector3 CarPosition() => VehicleManager.Instance!.GetActiveVehicle()!.Container!.Transform.Position;

    [Fact]
    public void Escape_walks_back_through_every_screen_and_closes_the_topmost_thing_first()
    {
        // The consent preference is left unset here, which is why the first screen is
        // AdPersonalisation and not the menu.
        using var h = new GameHarness(seed: 12);
        h.RunFrames(2);
        Assert.True(Top(h, AdPersonalisation));
        h.Press(KeyCode.Escape);
        Assert.True(QuitDialogShown(h));
        h.Press(KeyCode.Escape);
        Assert.False(QuitDialogShown(h));
        Assert.True(h.Click("ConsentYes"));
        Assert.True(Top(h, Menu));

        // A popup closes before anything else, and the quit dialog does not open under it.
        Assert.True(h.Click("ABOUT"));
        Assert.True(h.Context.Popup!.IsShown);
        h.Press(KeyCode.Escape);
        Assert.False(h.Context.Popup.IsShown);
        Assert.False(QuitDialogShown(h));
        Assert.True(Top(h, Menu));

        // A popup opened over the quit dialog takes its place; its button answers at the first click.
        h.Press(KeyCode.Escape);
        Assert.True(QuitDialogShown(h));
        h.Press(KeyCode.H);
        Assert.True(h.Context.Popup.IsShown);
        // The dialog has to be gone and not just covered, or the Ok click below would uncover it
        // again.
        Assert.False(QuitDialogShown(h));
        Assert.True(h.Click("Ok"));
        Assert.False(h.Context.Popup.IsShown);
        // Two overlays were opened and one click closed what was left, so these two checks catch a
        // pause or mute that the replaced dialog failed to give back.
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Game.IsMuted);

        // Screens with a way back go back to the main menu.
        foreach ((string button, ScreenManager.ScreenType screen) in new[] { ("PLAY", LevelSelect), ("GARAGE", BikeSelect), ("CONTROLS", ControlSelectAdvanced) })
        {
            // The button's caption is passed as the message, so a failure inside the loop tells
            // which screen it came from.
            Assert.True(h.Click(button), button);
            Assert.True(Top(h, screen), button);
            h.Press(KeyCode.Escape);
            Assert.True(Top(h, Menu), button);
            Assert.False(QuitDialogShown(h), button);
            Assert.False(h.Context.Game.IsPaused, button);
        }

        // The loop went through GARAGE and left by Escape, which must also switch off the garage
        // object and not just change the screen.
        Assert.False(h.Context.Game.GO_garage!.ActiveSelf);

        // In play: Escape pauses (muted), and in the pause menu it resumes.
        h.Click("PLAY");
        h.Click("StartGameMap1");
        // The two clicks above are not asserted; if either missed its button, play would not begin
        // and this line would fail.
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Pause));
        Assert.True(h.Context.Game.IsPaused);
        Assert.True(h.Context.Game.IsMuted);
        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Ingame));
        Assert.False(QuitDialogShown(h));
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Game.IsMuted);

        // The pause menu's settings go back to the pause menu, still paused.
        h.Press(KeyCode.Escape);
        Assert.True(h.Click("CONTROLS"));
        Assert.True(Top(h, ControlSelectAdvanced));
        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Pause));
        // Leaving the settings must not resume the game, although the same key resumes it when the
        // pause menu itself is on top.
        Assert.True(h.Context.Game.IsPaused);
        Assert.False(QuitDialogShown(h));
    }

    [Fact]
    public void The_keyboard_help_lists_the_real_keys_and_pauses_play_while_open()
    {
        using GameHarness h = InPlay(seed: 13);
        // W stays down until the end of the test, so the car stands still during the popup because
        // of the pause and not for want of throttle.
        h.Hold(KeyCode.W);
        h.RunSeconds(2f);
        // Without real speed the later check that the position is frozen would pass on a parked
        // car and prove nothing.
        Assert.True(VehicleManager.Instance!.GetSpeed() > 10f);

        h.Press(KeyCode.H);
        MessagePopupManager popup = h.Context.Popup!;
        Assert.True(popup.IsShown);
        Assert.True(h.Context.Game.IsPaused);
        Assert.True(h.Context.Game.IsMuted);
        // The popup is not part of the screen order, so Ingame remains the topmost screen beneath
        // it.
        Assert.True(Top(h, Ingame));
        foreach (string key in new[] { "Space", "N[-]", "V[-]", "Escape", "H[-]", "F11", "Q or C" })
        {
            // Single letters are looked for together with the "[-]" that follows them in the text,
            // since a bare N or H could match inside an ordinary word.
            Assert.Contains(key, popup.Body, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("on foot", popup.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("enter/exit", popup.Body, StringComparison.Ordinal);

        Vector3 before = CarPosition();
        h.RunSeconds(1f);
        // Compares exactly, without tolerance: a single step of movement during the paused second
        // would break it.
        Assert.Equal(before, CarPosition());

        // H again closes it and play goes on.
        h.Press(KeyCode.H);
        Assert.False(popup.IsShown);
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Game.IsMuted);
        // W is still held, so half a second is enough to move the car off the stored position.
        h.RunSeconds(0.5f);
        Assert.NotEqual(before, CarPosition());

        // Escape closes it the same way, without opening the pause menu.
        h.Press(KeyCode.H);
        Assert.True(h.Context.Game.IsPaused);
        h.Press(KeyCode.Escape);
        Assert.False(popup.IsShown);
        Assert.True(Top(h, Ingame));
        Assert.False(h.Context.Game.IsPaused);
        h.Release(KeyCode.W);
    }

    [Fact]
    public void Choosing_a_control_method_from_the_pause_menu_keeps_play_paused_and_muted()
    {
        using GameHarness h = InPlay(seed: 14);
        h.Hold(KeyCode.W);
        h.RunSeconds(2f);
        // W is let go before the pause, so the car has its remaining speed to carry it on if the
        // pause were lifted by mistake.
        h.Release(KeyCode.W);
        Assert.True(VehicleManager.Instance!.GetSpeed() > 10f);

        h.Press(KeyCode.Escape);
        Assert.True(h.Click("CONTROLS"));
        // Taken once the game is paused, so that any later difference must come from choosing the
        // control method.
        Vector3 before = CarPosition();
        Assert.True(h.Click("TILT"));
        Assert.Equal(ControlMethods.Tilt, h.Context.Game.SelectedControlMethod);
        // Choosing TILT stays on the settings screen; BACK is what leads to the pause menu.
        Assert.True(Top(h, ControlSelectAdvanced));
        Assert.True(h.Context.Game.IsPaused);
        Assert.True(h.Context.Game.IsMuted);
        h.RunSeconds(1f);
        Assert.Equal(before, CarPosition());

        Assert.True(h.Click("BACK"));
        Assert.True(Top(h, Pause));
        Assert.True(h.Context.Game.IsPaused);
        Assert.True(h.Context.Game.IsMuted);
        Assert.True(h.Click("RESUME"));
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Game.IsMuted);
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_a_muting_pause()
    {
        using GameHarness h = InPlay(seed: 15, map: 0);
        h.Context.SaveData.PlayerSettings.SoundEnabled = false;
        // Changing the saved setting does not by itself reach the mixer in this step;
        // UpdateSettings applies it, giving -80 dB for sound off.
        h.Context.Sound!.UpdateSettings();
        Assert.Equal(-80f, h.Context.Game.MasterVolumeDb);

        h.Press(KeyCode.Escape);
        Assert.True(h.Context.Game.IsMuted);
        Assert.True(h.Click("RESUME"));
        Assert.False(h.Context.Game.IsMuted);
        // Lifting the mute must return to the player's setting. Going back to a fixed 0 dB would
        // switch the sound on against their choice.
        Assert.Equal(-80f, h.Context.Game.MasterVolumeDb);

        // UpdateSettings is left out this time: the first Escape pauses and mutes, the second
        // resumes, and that unmuting has to pick up the new setting and end at 0 dB.
        h.Context.SaveData.PlayerSettings.SoundEnabled = true;
        h.Press(KeyCode.Escape);
        h.Press(KeyCode.Escape);
        Assert.Equal(0f, h.Context.Game.MasterVolumeDb);
    }

    /// <summary>
    /// Zero extra rows measures the table as the game shows it; twelve add "Key 0" to "Key 11" and
    /// force the panel to cope with a longer list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void The_key_table_fits_its_panel_whole_however_many_keys_it_lists(int extraRows)
    {
        using var h = new GameHarness(seed: 16);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        MessagePopupManager popup = h.Context.Popup!;
        // ToArray gives the test its own array, so the rows appended below do not leak into the
        // shared KeyboardHelp.Columns.
        var columns = KeyboardHelp.Columns.ToArray();
        for (int i = 0; i < extraRows; i++)
        {
            columns[0] += "\nKey " + i;
            columns[1] += "\nsomething in game";
            // The third column gets an empty line, which keeps its line count in step with the
            // other two.
            columns[2] += "\n";
        }

        popup.ShowTableMessage(KeyboardHelp.Title, KeyboardHelp.Body, columns, null);
        // The layout needs a frame to settle before rectangles are read.
        h.RunFrames(1);

        Engine.UI.Widget panel = popup.PanelWidget!;
        Engine.UI.Rect ok = h.Scene.Find("Popups")!.GetComponentInChildren<ButtonHandler>()!.GetComponent<Engine.UI.Widget>()!.ScreenRect;
        // Screen Y grows downwards, so this asks for the top edge at or below 0 and the bottom
        // edge within the screen height.
        Assert.True(panel.ScreenRect.Y >= 0f && panel.ScreenRect.Max.Y <= h.Platform.ScreenHeight, "panel " + panel.ScreenRect.Min + "-" + panel.ScreenRect.Max);
        foreach (Engine.UI.Text column in popup.TXT_tableColumns!)
        {
            Engine.UI.Rect box = column!.GetComponent<Engine.UI.Widget>()!.ScreenRect;
            // Turns the text's own units into screen pixels. A box 300 pixels high with a
            // SizeDelta of 400 gives 0.75, so text that prefers 380 units takes 285 pixels and
            // fits.
            float scale = box.Height / column.GetComponent<Engine.UI.Widget>()!.SizeDelta.Y;
            // One pixel of slack absorbs rounding in the scaled height.
            Assert.True(column.PreferredSize.Y * scale <= box.Height + 1f, "a column runs out of its box");
            // Measures to the end of the text and not of the box, since it is the text that must
            // stop above the button.
            Assert.True(box.Y + (column.PreferredSize.Y * scale) <= ok.Y, "a column runs into the Ok button");
        }
    }
}
