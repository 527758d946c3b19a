/*
 * Checks what a button does once its action runs, against a whole headless game session. The
 * constructor builds that session on an in-memory preference store and steps one frame; the tests
 * then reach it through Gm and Screens. Most tests go through Press, which fires an action at once
 * on a new button, while the last two build their own button to exercise trigger kinds and the
 * held state. Loading a map takes time, so tests that need to be in game step the session with
 * Frames before they look.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Storage;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using Bluelight.Game.World;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.Tests.Interface;

public class ButtonHandlerTests
{
    private const float Dt = 1f / 60f;
    private readonly HeadlessPlatform _platform = new();
    private readonly GameSession _s;
    private readonly CaptureLogSink _log = new();

    public ButtonHandlerTests()
    {
        var store = new MemoryPreferenceStore();
        // The fixed seed makes runs repeatable, and the platform is kept in a field so that a test
        // can later ask it whether a quit was requested.
        _s = GameSceneBuilder.Build(new GameSceneOptions { Seed = 3, PreferenceStore = store, Platform = _platform });
        _s.Scene.Prefs.SetInt("personalisation_granted", 1);
        _s.Scene.Log.AddSink(_log);
        _s.Frame(Dt);
    }

    private GameManager Gm => _s.Context.Game;

    private ScreenManager Screens => _s.Context.Screens;

    /// <summary>
    /// Fires through CallEvent instead of OnClick or OnPress, so a test need not pick a trigger
    /// kind. The flush takes the new component into the scene before it acts. Each call leaves one
    /// more object behind, which is why names may repeat.
    /// </summary>
    private ButtonHandler Press(ButtonHandler.ButtonType action, string name = "TestButton")
    {
        ButtonHandler b = _s.Scene.CreateObject(name).AddComponent<ButtonHandler>();
        b.ButtonActionType = action;
        _s.Scene.FlushPending();
        b.CallEvent();
        return b;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _s.Frame(Dt);
        }
    }

    /// <summary>
    /// xUnit builds the class anew for each row, so no row sees the screens of another. The loop
    /// visits every ScreenType, which also catches a screen left open underneath; the topmost check
    /// alone would miss that. The map rows expect Loading because no frame runs after the press.
    /// </summary>
    [Theory]
    [InlineData(GoLevelSelect, LevelSelect)]
    [InlineData(ChangeControls, ControlSelectAdvanced)]
    [InlineData(PauseGame, Pause)]
    [InlineData(UnPauseGame, Ingame)]
    [InlineData(GoMainMenu, Menu)]
    [InlineData(StartGameMap1, Loading)]
    [InlineData(StartGameMap2, Loading)]
    public void Screen_actions_make_their_screen_current_alone(ButtonHandler.ButtonType action, ScreenManager.ScreenType screen)
    {
        Press(action);
        Assert.True(Screens.IsScreenTopmost(screen));
        foreach (ScreenManager.ScreenType other in Enum.GetValues<ScreenManager.ScreenType>())
        {
            Assert.Equal(other == screen, Screens.IsScreenActive(other));
        }
    }

    /// <summary>
    /// ResetVehiclePosition has a name in the enum but is answered like the bare numbers 29, 44 and
    /// 99: one log message and no change of screen or pause.
    /// </summary>
    [Theory]
    [InlineData(ResetVehiclePosition)]
    [InlineData((ButtonHandler.ButtonType)29)]
    [InlineData((ButtonHandler.ButtonType)44)]
    [InlineData((ButtonHandler.ButtonType)99)]
    public void Codes_outside_the_table_log_and_do_nothing(ButtonHandler.ButtonType action)
    {
        // A copy is needed, since a live collection compared with itself would match whatever the
        // press did.
        var before = new List<ScreenManager.ScreenType>(Screens.ActiveScreens);
        Press(action);
        Assert.True(_log.Has("Unknown button action!"));
        Assert.Equal(before, Screens.ActiveScreens);
        Assert.False(Gm.IsPaused);
    }

    [Fact]
    public void Pause_button_then_resume_never_mutes()
    {
        Press(StartGameMap1);
        // 80 frames of 1/60 s are about 1.33 s, enough for the loading screen to give way to the
        // game.
        Frames(80);
        Press(PauseGame);
        Assert.True(Gm.IsPaused);
        Assert.False(Gm.IsMuted);
        Assert.Equal(0f, _s.Scene.Time.TimeScale);

        Press(UnPauseGame);
        Assert.False(Gm.IsPaused);
        Assert.False(Gm.IsMuted);
        Assert.Equal(1f, _s.Scene.Time.TimeScale);
    }

    /// <summary>
    /// PauseGame itself does not mute, but a pause set elsewhere can, through the second argument
    /// of SetPausedState. UnPauseGame therefore has to lift both.
    /// </summary>
    [Fact]
    public void Resume_after_a_muting_pause_lifts_the_mute()
    {
        Gm.SetPausedState(true, true);
        Assert.True(Gm.IsMuted);
        Press(UnPauseGame);
        Assert.False(Gm.IsMuted);
    }

    /// <summary>
    /// The same choice acts differently by the screen it is made on: from ControlSelect it ends the
    /// pause and the mute, from ControlSelectAdvanced it leaves both standing. The choice is stored
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(SelectTiltControls, ControlMethods.Tilt, ControlSelect, false)]
    [InlineData(SelectJoystickControls, ControlMethods.Joystick, ControlSelect, false)]
    [InlineData(SelectTiltControls, ControlMethods.Tilt, ControlSelectAdvanced, true)]
    public void Choosing_controls_stores_the_choice_and_resumes_only_from_the_prompt(
        ButtonHandler.ButtonType action, ControlMethods method, ScreenManager.ScreenType shownOn, bool staysPaused)
    {
        Gm.SetPausedState(true, true);
        Screens.SetScreen(shownOn, true);
        Press(action);

        Assert.Equal(method, Gm.SelectedControlMethod);
        Assert.Equal(staysPaused, Gm.IsPaused);
        Assert.Equal(staysPaused, Gm.IsMuted);
        Assert.True(_s.Context.SaveData.PlayerAnalytics.HasSelectedControls);
        // Reads the preference back through DecryptString, so the test proves that the choice
        // reached the store and not just the field in memory.
        var stored = (Bluelight.Game.Flow.Save.SettingsStore)_s.Context.SaveData.DecryptString(
            _s.Scene.Prefs.GetString("SavedData_Settings"), new Bluelight.Game.Flow.Save.SettingsStore());
        Assert.Equal(method, stored.ControlMethod);
    }

    [Fact]
    public void Handed_mode_button_flips_the_layout()
    {
        Press(ToggleHandedMode);
        Assert.False(Gm.IsRightHandedMode);
        Press(ToggleHandedMode);
        Assert.True(Gm.IsRightHandedMode);
    }

    [Fact]
    public void Quit_dialog_buttons_resume_and_quit()
    {
        Gm.SetBackscreenState(true);
        Press(BackscreenResume);
        Assert.False(Gm.IsBackscreenOpen);
        Assert.False(_platform.QuitRequested);

        Press(BackscreenQuit);
        Assert.True(_platform.QuitRequested);
    }

    [Fact]
    public void About_opens_the_credits_popup_and_yes_closes_it()
    {
        Press(ShowAboutDialog);
        MessagePopupManager popup = _s.Context.Popup!;
        Assert.True(popup.IsShown);
        Assert.Equal("About", popup.Title);
        Assert.StartsWith("Created by [FFFF00]", popup.Body, StringComparison.Ordinal);
        Assert.Contains("\n\nMusic - [FFFF00]", popup.Body, StringComparison.Ordinal);
        Assert.Contains("\nIcons - [FFFF00]", popup.Body, StringComparison.Ordinal);

        Press(PopupMessageYesButton);
        Assert.False(popup.IsShown);
    }

    /// <summary>
    /// FlipVehicle goes back through the loading screen, so the same 80 frames are needed again.
    /// The map must survive the replay: StartGameMap2 gives ActiveMapID 1, as the IDs count from
    /// zero.
    /// </summary>
    [Fact]
    public void Respawn_button_replays_the_entry()
    {
        Press(StartGameMap2);
        Frames(80);
        Assert.True(Screens.IsIngame());

        Press(FlipVehicle);
        Assert.True(Screens.isOnLoading);
        Frames(80);
        Assert.True(Screens.IsIngame());
        Assert.Equal(1, Gm.ActiveMapID);
    }

    /// <summary>
    /// With OnPress chosen, a click does nothing, pressing down flips the layout and letting go
    /// does not flip it back. The layout starts right-handed, so a single flip reads as false.
    /// </summary>
    [Fact]
    public void Only_the_matching_trigger_kind_fires()
    {
        ButtonHandler b = _s.Scene.CreateObject("Held").AddComponent<ButtonHandler>();
        b.ButtonActionType = ToggleHandedMode;
        b.ButtonEventType = ButtonHandler.EventType.OnPress;
        _s.Scene.FlushPending();

        b.OnClick();
        Assert.True(Gm.IsRightHandedMode);
        b.OnPress(true);
        Assert.False(Gm.IsRightHandedMode);
        b.OnPress(false);
        Assert.False(Gm.IsRightHandedMode);

        b.ButtonEventType = ButtonHandler.EventType.OnRelease;
        b.OnClick();
        b.OnPress(true);
        b.OnPress(false);
        b.OnDoubleClick();
        Assert.False(Gm.IsRightHandedMode);
        // Controller selection fires the action although the button is set to OnRelease.
        b.OnControllerSelect();
        Assert.True(Gm.IsRightHandedMode);
    }

    /// <summary>
    /// An odd number of frames matters here: three flips from true end on false, whereas an even
    /// number would end where it began and look like no action at all.
    /// </summary>
    [Fact]
    public void A_held_button_fires_every_frame_until_released_or_disabled()
    {
        ButtonHandler b = _s.Scene.CreateObject("Held").AddComponent<ButtonHandler>();
        b.ButtonActionType = ToggleHandedMode;
        b.ButtonEventType = ButtonHandler.EventType.OnUpdateWhilePressed;
        _s.Scene.FlushPending();
        Frames(1);

        b.OnPress(true);
        Frames(3);
        Assert.False(Gm.IsRightHandedMode); // three flips

        // Disabling drops the pressed state, and enabling does not bring it back, so the next
        // three frames must leave the layout alone until a new press.
        b.Enabled = false;
        Assert.False(b.IsPressDown);
        b.Enabled = true;
        Frames(3);
        Assert.False(Gm.IsRightHandedMode);
    }
}
