/*
 * Walks through the game's shell as a player would, from first start through consent, level
 * choice, loading, play and pause back to the menu, and checks the state after each step. Each
 * test builds its own GameHarness and drives it with clicks, keys and frames. The restart test
 * shares one preference store between two harnesses, so the second sees what the first saved.
 * Several clicks are not asserted, and a missed one shows up in the next check on the screen or
 * game state.
 */
using Bluelight.Engine.Input;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Sound;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Scenarios;

public class ShellScenarioTests
{
    /// <summary>
    /// A screen can be active while another lies over it, so both conditions are needed to say that
    /// it is the one the player faces.
    /// </summary>
    private static bool Top(GameHarness h, ScreenManager.ScreenType type) => h.Context.Screens.IsScreenTopmost(type) && h.Context.Screens.IsScreenActive(type);

    [Fact]
    public void First_start_to_play_pause_and_back_to_the_menu()
    {
        using var h = new GameHarness(seed: 11);
        h.RunFrames(2);
        Assert.True(Top(h, AdPersonalisation));

        Assert.True(h.Click("ConsentYes"));
        Assert.True(Top(h, Menu));
        // The consent answer is stored under this key as 1; other tests write the same value
        // beforehand to start at the menu.
        Assert.Equal(1, h.Scene.Prefs.GetInt("personalisation_granted"));

        Assert.True(h.Click("PLAY"));
        Assert.True(Top(h, LevelSelect));

        Assert.True(h.Click("StartGameMap1"));
        Assert.True(h.Context.Screens.isOnLoading);
        int frames = 0;
        // The limit of 200 frames keeps a load that hangs from looping forever; the count then
        // falls outside the range below and the test fails.
        while (!h.Context.Screens.IsIngame() && frames < 200)
        {
            h.RunFrames(1);
            frames++;
        }

        // A second of real time at 60 frames a second, and the eleven frames after it.
        Assert.InRange(frames, 60 + 10, 60 + 12);
        // Map ids count from 0 while the buttons count from 1, so StartGameMap1 gives id 0.
        Assert.Equal(0, h.Context.Game.ActiveMapID);
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Sound!.IsPlaying(SoundManager.SoundList.MenuMusic));

        Assert.True(h.Click("PauseGame"));
        Assert.True(Top(h, Pause));
        Assert.True(h.Context.Game.IsPaused);
        // The on-screen pause button leaves the sound on, whereas Escape, a few steps below,
        // pauses and mutes. The two ways in must stay distinct.
        Assert.False(h.Context.Game.IsMuted);
        Assert.True(h.Click("UnPauseGame"));
        Assert.True(Top(h, Ingame));
        Assert.False(h.Context.Game.IsPaused);

        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Pause));
        Assert.True(h.Context.Game.IsPaused);
        Assert.True(h.Context.Game.IsMuted);
        Assert.Equal(-80f, h.Context.Game.MasterVolumeDb);
        Assert.True(h.Click("RESUME"));
        Assert.False(h.Context.Game.IsMuted);
        // RESUME has to undo the mute as well as the pause, bringing the volume from -80 dB back
        // to 0.
        Assert.Equal(0f, h.Context.Game.MasterVolumeDb);

        Assert.True(h.Click("PauseGame"));
        Assert.True(h.Click("GoMainMenu"));

        // Leaving the level shows the shift's report card first; Enter goes on to the menu.
        Assert.True(Top(h, ShiftReport));
        h.Press(KeyCode.Return);
        Assert.True(Top(h, Menu));
        Assert.False(h.Context.Game.IsPaused);
        Assert.True(h.Context.Sound.IsPlaying(SoundManager.SoundList.MenuMusic));

        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Backscreen));
        // The quit dialog is laid over the menu and does not replace it, so the menu stays active
        // without being topmost.
        Assert.True(h.Context.Screens.IsScreenActive(Menu));
        Assert.True(h.Context.Game.IsBackscreenOpen);
        h.Press(KeyCode.Escape);
        Assert.False(h.Context.Game.IsBackscreenOpen);
        Assert.True(Top(h, Menu));
        Assert.False(h.Context.Game.IsPaused);
        Assert.False(h.Context.Game.IsMuted);

        // The log is read while the harness is still alive, since the path comes from its
        // platform, and is matched as raw text: a space after the colon in the written JSON would
        // break the check.
        string analytics = File.ReadAllText(Path.Combine(h.Platform.PersistentDataPath, "analytics.log"));
        foreach (string screen in new[] { "ad_personalisation", "main_menu", "level_selection", "loading", "ingame", "pause", "backscreen" })
        {
            Assert.Contains("\"screen_name\":\"" + screen + "\"", analytics, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_loading_screen()
    {
        using var h = new GameHarness(seed: 2);
        h.RunFrames(1);
        h.Click("ConsentNo");
        h.Click("PLAY");
        h.Click("StartGameMap2");
        // Pressed straight after the click, well inside the loading second, so the key really
        // meets the loading screen.
        h.Press(KeyCode.Escape);
        Assert.True(h.Context.Screens.isOnLoading);
        Assert.False(h.Context.Game.IsBackscreenOpen);
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        // Also rules out that the key press was kept and turned into a pause once play began.
        Assert.False(h.Context.Game.IsPaused);
    }

    [Fact]
    public void Declining_asks_again_next_start_and_settings_survive_a_restart()
    {
        // Plays the part of the preferences on disk: both harnesses use it, and the first is
        // disposed of before the second starts.
        var store = new MemoryPreferenceStore();
        using (var first = new GameHarness(seed: 3, store: store))
        {
            first.RunFrames(1);
            first.Click("ConsentNo");
            Assert.True(Top(first, Menu));
            first.Click("CONTROLS");
            Assert.True(Top(first, ControlSelectAdvanced));
            first.Click("TILT");
            first.Click("ToggleHandedMode");
            first.Scene.Prefs.Save();
        }

        using var second = new GameHarness(seed: 3, store: store);
        second.RunFrames(1);
        // A refusal lets the player into the menu but is not remembered as an answer, unlike the
        // control settings checked next.
        Assert.True(Top(second, AdPersonalisation));
        Assert.Equal(ControlMethods.Tilt, second.Context.Game.SelectedControlMethod);
        // One toggle in the first run gives false, which also shows that the game starts out
        // right-handed.
        Assert.False(second.Context.Game.IsRightHandedMode);
        Assert.True(second.Context.SaveData.PlayerAnalytics.HasSelectedControls);
    }

    [Fact]
    public void Enter_presses_the_main_button_and_answers_a_popup()
    {
        using var h = new GameHarness(seed: 4);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        // Enter does on the menu what a click on PLAY does, namely open the level selection.
        h.Press(KeyCode.Return);
        Assert.True(Top(h, LevelSelect));

        h.Press(KeyCode.H);
        Assert.True(h.Context.Popup!.IsShown);
        Assert.Equal("Keyboard Controller Detected", h.Context.Popup.Title);
        h.Press(KeyCode.Return);
        Assert.False(h.Context.Popup.IsShown);
        // The second Enter must be used up by the popup. If it also reached the screen beneath, a
        // level would start and LevelSelect would no longer be on top.
        Assert.True(Top(h, LevelSelect));
    }

    [Fact]
    public void Settings_opened_from_the_pause_menu_lead_back_to_it()
    {
        using var h = new GameHarness(seed: 6);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        h.Click("PLAY");
        h.Click("StartGameMap1");
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.Click("PauseGame");
        h.Click("CONTROLS");
        Assert.True(Top(h, ControlSelectAdvanced));
        // The same settings screen returns to the main menu when opened from there, so BACK has to
        // depend on where the player came from.
        h.Click("BACK");
        Assert.True(Top(h, Pause));
        Assert.True(h.Context.Game.IsPaused);
    }
}
