/*
 * Exercises GameManager, mostly inside a complete game session: first screen, pausing and muting,
 * the back screen, level entry and respawn, traffic prefill, siren warnings, random dates and
 * handedness. Start builds a session on an in-memory store and steps one frame; tests then call
 * the manager and step further frames of 1/60 s, so waits are counted in frames. Traffic and
 * policing are replaced by small fakes assigned to TrafficMG and AMG, whose counts show what the
 * manager asked for.
 */
using System.Globalization;
using Bluelight.Engine.Storage;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.World;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Flow;

public class GameManagerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Consent has to be stored before the first frame, since that frame decides between the
    /// consent screen and the menu. The store is new for each session, so no preference carries
    /// over between tests.
    /// </summary>
    private static GameSession Start(bool consent = true)
    {
        var store = new MemoryPreferenceStore();
        GameSession session = GameSceneBuilder.Build(new GameSceneOptions { Seed = 7, PreferenceStore = store });
        if (consent)
        {
            session.Scene.Prefs.SetInt("personalisation_granted", 1);
        }

        session.Frame(Dt);
        return session;
    }

    private static void Frames(GameSession s, int n)
    {
        for (int i = 0; i < n; i++)
        {
            s.Frame(Dt);
        }
    }

    [Fact]
    public void First_start_asks_for_consent_and_a_later_start_opens_the_menu()
    {
        GameSession first = Start(consent: false);
        Assert.Equal(new[] { AdPersonalisation }, first.Context.Screens.ActiveScreens);

        GameSession later = Start(consent: true);
        Assert.True(later.Context.Screens.IsScreenTopmost(Menu));
        Assert.False(later.Context.Screens.IsScreenActive(AdPersonalisation));
    }

    [Fact]
    public void Pausing_twice_or_resuming_while_running_changes_nothing()
    {
        GameManager gm = Start().Context.Game;
        // A scale other than the default 1 shows that resuming restores the value found at the
        // pause, not a constant.
        gm.Scene.Time.TimeScale = 0.5f;

        gm.SetPausedState(false, true);
        Assert.Equal(0.5f, gm.Scene.Time.TimeScale);
        Assert.False(gm.IsMuted);

        gm.SetPausedState(true, false);
        // The second pause is ignored as a whole: it neither mutes nor saves the current scale of
        // 0, which the later resume would otherwise restore in place of 0.5.
        gm.SetPausedState(true, true);
        Assert.False(gm.IsMuted);
        Assert.Equal(0f, gm.Scene.Time.TimeScale);

        gm.SetPausedState(false, false);
        Assert.Equal(0.5f, gm.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_muting_pause_is_lifted_on_resume_and_a_plain_pause_never_mutes(bool mute)
    {
        GameManager gm = Start().Context.Game;

        gm.SetPausedState(true, mute);
        Assert.Equal(mute, gm.IsMuted);
        Assert.Equal(mute ? GameManager.MutedVolumeDb : 0f, gm.MasterVolumeDb);

        // Resuming lifts the mute even though the mute argument is true here.
        gm.SetPausedState(false, true);
        Assert.False(gm.IsMuted);
        Assert.Equal(0f, gm.MasterVolumeDb);
        Assert.Equal(1f, gm.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_back_screen_restores_the_pause_state_it_found(bool pausedBefore)
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        if (pausedBefore)
        {
            gm.SetPausedState(true, false);
        }

        gm.SetBackscreenState(true);
        Assert.True(gm.IsPaused);
        Assert.True(s.Context.Screens.IsScreenActive(Backscreen));
        Assert.True(s.Context.Screens.IsScreenActive(Menu));

        gm.SetBackscreenState(false);
        Assert.Equal(pausedBefore, gm.IsPaused);
        Assert.False(s.Context.Screens.IsScreenActive(Backscreen));
        Assert.True(s.Context.Screens.IsScreenTopmost(Menu));
    }

    [Fact]
    public void Level_entry_shows_loading_for_a_second_and_eleven_frames()
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        gm.SetMap(1);
        gm.EnterGame();
        Assert.True(s.Context.Screens.isOnLoading);

        // One second of real time at 60 frames a second is 60 frames; the entry then waits 11 more.
        int frames = 0;
        // The limit of 200 ends the loop if the level does not open; the range check then fails.
        while (!s.Context.Screens.IsIngame() && frames < 200)
        {
            s.Frame(Dt);
            frames++;
        }

        // 71 frames is the exact sum; one more is allowed because sixty float steps of 1/60 may
        // fall just short of a second.
        Assert.InRange(frames, 60 + 11, 60 + 12);
        Assert.Equal(new[] { Ingame }, VisibleScreens(s));
        Assert.False(gm.IsPaused);
        Assert.Equal(1, gm.ActiveMapID);
    }

    [Fact]
    public void Level_entry_is_not_slowed_by_a_paused_clock()
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        // The pause sets the time scale to 0, so a wait on scaled time would not end. The 75
        // frames below are just above the 72 that an entry may take.
        gm.SetPausedState(true, false);
        gm.EnterGame();
        Frames(s, 75);
        Assert.True(s.Context.Screens.IsIngame());
    }

    [Fact]
    public void Respawn_replays_the_level_entry_on_the_same_map()
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        gm.SetMap(1);
        gm.EnterGame();
        Frames(s, 80);
        // Respawn is called while paused and muted, so it has to lift both itself.
        gm.SetPausedState(true, true);

        gm.Respawn();
        Assert.True(s.Context.Screens.isOnLoading);
        Assert.False(gm.IsPaused);
        Assert.False(gm.IsMuted);
        Frames(s, 80);
        Assert.True(s.Context.Screens.IsIngame());
        Assert.Equal(1, gm.ActiveMapID);
    }

    [Theory]
    [InlineData(0, 0, 100, 100)]
    [InlineData(1, 0, 300, 300)]
    [InlineData(1, 350, 300, 350)]
    [InlineData(0, 0, 0, 0)]
    public void Traffic_prefill_fills_to_the_map_count_and_always_ends(int map, int already, int capacity, int expected)
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        // Map 0 fills to 100 vehicles and map 1 to 300. With 350 present nothing is added, and the
        // capacity is raised to 350 to match. A capacity of 0 makes spawning do nothing, so a loop
        // that waited for the count to reach 100 would not end.
        var traffic = new FakeTraffic { TotalAIVehicles = already, Capacity = Math.Max(capacity, already) };
        gm.TrafficMG = traffic;
        gm.SetMap(map);
        gm.EnterGame();
        Frames(s, 80);

        Assert.True(s.Context.Screens.IsIngame());
        Assert.Equal(expected, traffic.TotalAIVehicles);
    }

    [Fact]
    public void Siren_warning_asks_for_a_pullover_after_the_first_wait_then_every_two_seconds()
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        var police = new FakePolicing();
        gm.AMG = police;

        gm.SirenWarningControl(true);
        // 29 frames are 0.48 s, inside the first wait. The running totals that follow are 90
        // frames or 1.5 s with one request, and 210 frames or 3.5 s with two.
        Frames(s, 29);
        Assert.Equal(0, police.Pullovers);
        Frames(s, 61);
        Assert.Equal(1, police.Pullovers);
        Frames(s, 120);
        Assert.Equal(2, police.Pullovers);

        gm.SirenWarningControl(false);
        Frames(s, 300);
        Assert.Equal(2, police.Pullovers);
    }

    [Fact]
    public void Switching_the_siren_off_during_the_first_wait_asks_for_nothing()
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        var police = new FakePolicing();
        gm.AMG = police;

        gm.SirenWarningControl(true);
        // 20 frames are 0.33 s, so the switch-off falls inside the first wait; a wait left running
        // would send its request during the 400 frames.
        Frames(s, 20);
        gm.SirenWarningControl(false);
        Frames(s, 400);
        Assert.Equal(0, police.Pullovers);
    }

    [Fact]
    public void Random_dates_stay_within_2010_to_2020_and_day_28()
    {
        // Pure logic on the scene's random stream: a bare scene is enough.
        GameManager gm = new Bluelight.Engine.Scene.Scene(seed: 7).CreateObject("GameManager").AddComponent<GameManager>();
        CultureInfo before = CultureInfo.CurrentUICulture;
        // The text is parsed with the invariant culture, so the UI culture is made invariant while
        // dates are produced, and put back in the finally block even when a check fails.
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                DateTime d = DateTime.Parse(gm.RequestDate(true), CultureInfo.InvariantCulture);
                Assert.InRange(d.Year, 2010, 2020);
                Assert.InRange(d.Day, 1, 28);
            }
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void Handed_mode_is_written_back_on_start_and_on_toggle()
    {
        GameSession s = Start();
        GameManager gm = s.Context.Game;
        // The first frame alone has written the settings; nothing has been toggled yet.
        Assert.True(s.Scene.Prefs.HasKey("SavedData_Settings"));

        gm.ToggleHandedMode();
        Assert.False(gm.IsRightHandedMode);
        Assert.Equal("Left Handed", gm.HandedLabelText);

        // Reads the settings back from the stored string, so the check covers what was saved and
        // not just the manager's own flag.
        var reread = (Bluelight.Game.Flow.Save.SettingsStore)s.Context.SaveData.DecryptString(
            s.Scene.Prefs.GetString("SavedData_Settings"), new Bluelight.Game.Flow.Save.SettingsStore());
        Assert.False(reread.IsRightHanded);
    }

    /// <summary>
    /// Goes through all screen types in enum value order, so comparing the result with a one-item
    /// list also proves that no other screen is active.
    /// </summary>
    private static List<ScreenManager.ScreenType> VisibleScreens(GameSession s)
    {
        var list = new List<ScreenManager.ScreenType>();
        foreach (ScreenManager.ScreenType t in Enum.GetValues<ScreenManager.ScreenType>())
        {
            if (s.Context.Screens.IsScreenActive(t))
            {
                list.Add(t);
            }
        }

        return list;
    }

    private sealed class FakeTraffic : IFlowLaneTraffic
    {
        public int Capacity { get; set; }

        public int TotalAIVehicles { get; set; }

        public void SpawnRandomTrafficVehicle(int road, int lane)
        {
            // A full road ignores the request silently, so the caller sees an unchanged count.
            if (TotalAIVehicles < Capacity)
            {
                TotalAIVehicles++;
            }
        }
    }

    private sealed class FakePolicing : IFlowPolicing
    {
        public int Pullovers { get; private set; }

        public void TryPullover() => Pullovers++;

        public void ChaseEnded()
        {
        }

        public void ToggleANPR()
        {
        }

        public void ANPR_Arrest()
        {
        }

        public void ANPR_GiveTicket()
        {
        }

        public void ANPR_Leave()
        {
        }

        public void PoliceDatabase_Show()
        {
        }

        public void PoliceDatabase_Close()
        {
        }
    }
}
