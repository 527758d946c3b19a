/*
 * Runs the whole game in a harness to see that the hour reaches everything that depends on it:
 * sky, fog, night light layer, vehicle lamps, settings row and stored preference. The hour is set
 * in three ways, through a seeded store, a played script and clicks in the settings menu, and is
 * read back from the cycle, the scene or the JSON dump. Every test owns its harness and disposes
 * of it at the end.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Storage;
using Bluelight.Engine.UI;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Services;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Sky;

namespace Bluelight.Game.Tests.World.Sky;

public class DayNightScenarioTests
{
    /// <summary>
    /// A layer is drawn when its bit is set in the main camera's culling mask, so the shift builds
    /// that one bit and the AND tests it.
    /// </summary>
    private static bool NightLayerShown(GameHarness h)
        => (RenderRegistry.Of(h.Scene).MainCamera!.CullingMask & (1 << MapLayers.NightLights)) != 0;

    [Fact]
    public void A_stored_hour_lights_the_city_at_night_and_the_script_hour_turns_the_lights_off_at_noon()
    {
        var store = new MemoryPreferenceStore();
        // The hour has to be in the store before the harness is created, so that the game starts
        // up with it.
        store.Stored[DayNightCycle.TimeOfDayKey] = PrefValue.Of(23);
        using var h = new GameHarness(seed: 4, store: store);
        // Answers the consent question in advance; the settings test leaves this unset and has to
        // click ConsentYes first.
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click("StartGameMap1"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunSeconds(2f);

        RenderSettings sky = RenderSettings.Of(h.Scene);
        Assert.Contains("\"phase\": \"Night\"", h.Dump());
        Assert.True(NightLayerShown(h));
        Assert.Equal(0f, sky.Daylight);
        Color nightFog = sky.FogColor;
        VehicleNightLamps lamps = VehicleManager.Instance!.GetActiveVehicle()!.Container!.GetComponent<VehicleNightLamps>()!;
        Assert.True(lamps.BeamsOn);
        Assert.True(lamps.Beams!.ActiveInHierarchy);
        // The beams are on at every device tier, but the head lamp object is active only above or
        // outside Tier1, so the expectation depends on the tier the test happens to run at.
        Assert.Equal(DeviceTierManager.Instance!.tier != DeviceTierManager.Tier.Tier1, lamps.HeadLamp!.GameObject.ActiveInHierarchy);

        // Each script line is a time in seconds and a command. The dump comes half a second after
        // the hour changes, which gives the scene frames in which to follow it.
        h.Play("0 hour 12\n0.5 dump x.json\n");
        Assert.True(h.RunScript(5f));
        string dump = h.Dump();
        Assert.Contains("\"phase\": \"Day\"", dump);
        Assert.Contains("\"lightsOn\": false", dump);
        Assert.Contains("\"scriptErrors\": []", dump);
        Assert.False(NightLayerShown(h));
        Assert.True(sky.FogColor.B > nightFog.B + 0.3f, "the noon haze is bright");
        Assert.False(lamps.Beams.ActiveInHierarchy);
        Assert.False(lamps.HeadLamp.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_day_runs_on_game_time_and_stands_still_while_paused()
    {
        using var h = new GameHarness(seed: 5);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        // The first command pins the hour to 10, and the second hands it back to the running
        // cycle, which goes on from there.
        h.Play("0 hour 10\n0.1 hour cycle\n");
        Assert.True(h.RunScript(2f));
        DayNightCycle cycle = DayNightCycle.Of(h.Scene)!;
        float start = cycle.Hour;
        h.RunSeconds(30f);
        // 30 s of game time at an hour a minute is half an hour.
        Assert.Equal(start + 0.5f, cycle.Hour, 2);

        h.Scene.Time.TimeScale = 0f;
        // Frames still run here, but with a time scale of 0 the hour must not move.
        h.RunSeconds(30f);
        Assert.Equal(start + 0.5f, cycle.Hour, 2);
    }

    [Fact]
    public void The_settings_row_keeps_one_hour_and_stores_it_and_the_day_runs_again_from_it()
    {
        var store = new MemoryPreferenceStore();
        using var h = new GameHarness(seed: 6, store: store);
        h.RunFrames(2);
        Assert.True(h.Click("ConsentYes"));
        Assert.True(h.Click("SETTINGS"));
        DayNightCycle cycle = DayNightCycle.Of(h.Scene)!;
        // Passing true includes inactive objects in the search, so the menu is found whether or
        // not it is showing.
        Text value = h.Scene.FindObjectOfType<Bluelight.Game.World.Screens.SettingsMenu>(true)!.Values[(int)Bluelight.Game.World.Screens.SettingsRowId.TimeOfDay]!;
        Assert.Equal("DAY AND NIGHT", value.PlainText);

        // Stepping back from the first choice wraps round to the last, the fixed 23:00; Next
        // further down wraps the other way.
        Assert.True(h.Click("SettingsTimeOfDayPrevious"));
        Assert.Equal("ALWAYS 23:00", value.PlainText);
        h.RunSeconds(10f);
        Assert.Equal(23f, cycle.Hour);
        Assert.True(cycle.LightsOn);
        Assert.True(h.Click("SettingsBack"));
        // Stored as a whole number under the same key and in the same form that the stored-hour
        // test seeds.
        Assert.Equal(23, store.Stored[DayNightCycle.TimeOfDayKey].Int);

        Assert.True(h.Click("SETTINGS"));
        Assert.True(h.Click("SettingsTimeOfDayNext"));
        Assert.Equal("DAY AND NIGHT", value.PlainText);
        h.RunSeconds(6f);
        // 6 s is a tenth of an hour, so the day resumes from the kept 23 and reaches 23.1.
        Assert.Equal(23.1f, cycle.Hour, 2);
    }
}
