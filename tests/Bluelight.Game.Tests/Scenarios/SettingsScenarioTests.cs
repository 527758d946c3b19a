/*
 * Works the settings screen by mouse and keyboard and checks each choice where it takes effect:
 * the window, the mixer, the graphics tier, the control method and the row's own text. The first
 * test runs two harnesses on one store, so the second shows what survives a restart. The second
 * test opens the same screen from the pause menu and checks that changes there neither unpause nor
 * unmute the game until play resumes. Small helpers reach the menu or the map and read the values
 * back.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Storage;
using Bluelight.Engine.UI;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Services;
using Bluelight.Game.Sound;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Scenarios;

public class SettingsScenarioTests
{
    /// <summary>
    /// Both conditions are needed: the screen must be on top of the others and also be active.
    /// </summary>
    private static bool Top(GameHarness h, ScreenManager.ScreenType type) => h.Context.Screens.IsScreenTopmost(type) && h.Context.Screens.IsScreenActive(type);

    private static HeadlessGameWindow Window(GameHarness h) => (HeadlessGameWindow)h.Scene.Services.Get<IGameWindow>()!;

    /// <summary>
    /// Gives NaN when the mixer does not know the parameter, so a misspelt name fails every
    /// comparison with a real level instead of passing as 0 dB.
    /// </summary>
    private static float Fader(GameHarness h, string name) => h.Context.Mixer!.GetFloat(name, out float db) ? db : float.NaN;

    /// <summary>
    /// The row id doubles as the index into the menu's value texts, so the enum order and the order
    /// of the rows must agree.
    /// </summary>
    private static string ValueText(GameHarness h, SettingsRowId row)
        => h.Scene.FindObjectOfType<SettingsMenu>(true)!.Values[(int)row]!.PlainText;

    /// <summary>
    /// Works only with a store that holds no consent answer yet, since it clicks the consent
    /// button. The restarted harness below therefore goes without it.
    /// </summary>
    private static void ToMenu(GameHarness h)
    {
        h.RunFrames(2);
        Assert.True(h.Click("ConsentYes"));
        Assert.True(Top(h, Menu));
    }

    private static void EnterMap(GameHarness h)
    {
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click("StartGameMap1"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
    }

    [Fact]
    public void Settings_chosen_with_mouse_and_keys_are_applied_at_once_and_back_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (var h = new GameHarness(seed: 3, store: store))
        {
            ToMenu(h);
            Assert.True(h.Click("SETTINGS"));
            Assert.True(Top(h, Settings));
            Assert.Equal("Settings", h.Context.Screens.LastReportedName);

            // Mouse: the window one size up, full screen on, low quality, tilt steering.
            Assert.True(h.Click("SettingsWindowSizeNext"));
            Assert.Equal((1366, 768), (Window(h).Width, Window(h).Height));
            Assert.True(h.Click("SettingsFullScreen"));
            Assert.True(Window(h).IsFullScreen);
            Assert.True(h.Click("SettingsGraphicsQualityNext"));
            Assert.Equal(DeviceTierManager.Tier.Tier1, DeviceTierManager.Instance!.tier);
            Assert.Equal(GraphicsTier.Lowest, h.Scene.Services.Get<GraphicsTier>()!.Level);
            Assert.Equal(DeviceTierManager.LowestTierFogDensity, RenderSettings.Of(h.Scene).FogDensity, 4);
            Assert.Equal("LOW", ValueText(h, SettingsRowId.GraphicsQuality));
            Assert.True(h.Click("SettingsControlMethodNext"));
            Assert.Equal(ControlMethods.Tilt, h.Context.Game.SelectedControlMethod);
            Assert.Equal(ControlMethods.Tilt, h.Context.SaveData.PlayerSettings.ControlMethod);

            // Keys: down to the master volume, two steps left; down to the music, three steps left; up to the sound, Enter.
            Assert.True(h.Click("SettingsMasterVolume"));
            // A click on the volume row sets the level by position, here to one half. The two
            // right presses that follow add a tenth each, giving 70%.
            Assert.Equal(0.5f, GameSettings.Instance!.MasterVolume, 2);
            Assert.Equal(AudioMixer.LinearToDb(0.5f), Fader(h, AudioMixer.MasterVolumeParameter), 2);
            h.Press(KeyCode.RightArrow);
            h.Press(KeyCode.RightArrow);
            Assert.Equal("70%", ValueText(h, SettingsRowId.MasterVolume));
            h.Press(KeyCode.DownArrow);
            h.Press(KeyCode.LeftArrow);
            h.Press(KeyCode.LeftArrow);
            h.Press(KeyCode.LeftArrow);
            // Three left presses of a tenth each bring the music from full volume to 70%.
            Assert.Equal(AudioMixer.LinearToDb(0.7f), Fader(h, SoundManager.MusicVolumeParameter), 2);
            h.Press(KeyCode.UpArrow);
            h.Press(KeyCode.UpArrow);
            // From the music row, two steps up pass the master volume and land on the sound row,
            // which Return toggles.
            h.Press(KeyCode.Return);
            Assert.False(h.Context.SaveData.PlayerSettings.SoundEnabled);
            // Turning sound off silences the master fader but must leave the chosen 70% stored,
            // which the restart below relies on.
            Assert.Equal(AudioMixer.SilentDb, Fader(h, AudioMixer.MasterVolumeParameter));

            // Up past the top wraps to BACK, and Enter there leaves for the main menu.
            for (int i = 0; i < 3; i++)
            {
                h.Press(KeyCode.UpArrow);
            }

            // BACK sits one past the last row, at index RowCount. Sound is row 2, so three steps
            // up go to 1, to 0 and then round to BACK.
            Assert.Equal(SettingsMenu.RowCount, h.Scene.FindObjectOfType<SettingsMenu>(true)!.Selected);
            h.Press(KeyCode.Return);
            Assert.True(Top(h, Menu));
        }

        // The test never calls Save itself, so the choices made above have to reach the shared
        // store without its help.
        using (var h = new GameHarness(seed: 3, store: store))
        {
            h.RunFrames(2);
            Assert.Equal((1366, 768), (Window(h).Width, Window(h).Height));
            Assert.True(Window(h).IsFullScreen);
            Assert.Equal(AudioMixer.SilentDb, Fader(h, AudioMixer.MasterVolumeParameter));
            Assert.Equal(AudioMixer.LinearToDb(0.7f), Fader(h, SoundManager.MusicVolumeParameter), 2);
            Assert.Equal(DeviceTierManager.Tier.Tier1, DeviceTierManager.Instance!.tier);
            Assert.Equal(GraphicsTier.Lowest, h.Scene.Services.Get<GraphicsTier>()!.Level);
            Assert.Equal(ControlMethods.Tilt, h.Context.Game.SelectedControlMethod);

            // Sound back on brings the stored master volume, not full volume.
            Assert.True(Top(h, Menu));
            Assert.True(h.Click("SETTINGS"));
            Assert.Equal("70%", ValueText(h, SettingsRowId.MasterVolume));
            Assert.Equal("70%", ValueText(h, SettingsRowId.MusicVolume));
            Assert.True(h.Click("SettingsSound"));
            Assert.Equal(AudioMixer.LinearToDb(0.7f), Fader(h, AudioMixer.MasterVolumeParameter), 2);
            Assert.Equal(AudioMixer.LinearToDb(0.7f), h.Context.Sound!.MasterVolumeDb, 2);

            // Automatic again: the machine's own tier and the scene's draw distances come back.
            h.Press(KeyCode.DownArrow);
            h.Press(KeyCode.DownArrow);
            h.Press(KeyCode.DownArrow);
            h.Press(KeyCode.LeftArrow);
            Assert.Equal(DeviceTierManager.AutomaticQuality, DeviceTierManager.Instance.ChosenQuality);
            Assert.Equal(DeviceTierManager.Instance.AutomaticTier, DeviceTierManager.Instance.tier);
            Assert.StartsWith("AUTOMATIC", ValueText(h, SettingsRowId.GraphicsQuality), StringComparison.Ordinal);
            // The lowest tier had thickened the fog, so a floor of zero shows that its override is
            // gone.
            Assert.Equal(0f, RenderSettings.Of(h.Scene).FogDensityFloor);
        }
    }

    [Fact]
    public void From_the_pause_menu_play_stays_paused_and_muted_and_back_returns_to_it()
    {
        using var h = new GameHarness(seed: 5);
        ToMenu(h);
        EnterMap(h);
        // Driving first means the vehicle has been moving, so any time leaking through the pause
        // would show as a change from the parked position.
        h.Hold(KeyCode.W);
        h.RunSeconds(2f);
        h.Release(KeyCode.W);
        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Pause));
        System.Numerics.Vector3 parked = h.Context.Game.VehMG!.ActiveContainer!.Position;

        Assert.True(h.Click("SETTINGS"));
        Assert.True(Top(h, Settings));
        Assert.True(h.Click("SettingsMasterVolume"));
        Assert.True(h.Click("SettingsSound"));
        // The second click turns sound on again. Neither that nor the new volume may lift the mute
        // of the pause.
        Assert.True(h.Click("SettingsSound"));
        Assert.True(h.Click("SettingsControlMethodNext"));
        // The harness keeps running frames for a second while the game's time scale stays at zero.
        h.RunSeconds(1f);
        Assert.True(h.Context.Game.IsPaused);
        Assert.Equal(0f, h.Scene.Time.TimeScale);
        Assert.Equal(AudioMixer.SilentDb, Fader(h, AudioMixer.MasterVolumeParameter));
        Assert.Equal(parked, h.Context.Game.VehMG!.ActiveContainer!.Position);

        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Pause));
        Assert.True(h.Context.Game.IsPaused);
        Assert.Equal(AudioMixer.SilentDb, Fader(h, AudioMixer.MasterVolumeParameter));

        // Resuming brings the volume chosen while paused.
        Assert.True(h.Click("RESUME"));
        Assert.False(h.Context.Game.IsPaused);
        // One half is the level clicked in the settings while paused, so the change was kept and
        // only its effect was held back.
        Assert.Equal(AudioMixer.LinearToDb(0.5f), Fader(h, AudioMixer.MasterVolumeParameter), 2);

        // From the main menu, Escape on the settings returns to the main menu.
        h.Press(KeyCode.Escape);
        Assert.True(h.Click("GoMainMenu"));
        Assert.True(h.Click("CONTINUE"));
        Assert.True(h.Click("SETTINGS"));
        // The same key led to the pause menu earlier, so the way back depends on where the
        // settings were opened.
        h.Press(KeyCode.Escape);
        Assert.True(Top(h, Menu));
        Assert.False(h.Context.Game.IsBackscreenOpen);
    }
}
