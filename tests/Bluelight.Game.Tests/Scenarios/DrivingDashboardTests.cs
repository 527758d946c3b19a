/*
 * Checks that driving statistics are counted, shown on the dashboards and kept in the preference
 * store. The first test drives the second car, compares the pause dashboard with what the speed
 * label showed, then starts a new game on the same store and expects the same text in the main
 * menu. The second rides a bike and follows its use time from the running counter into the saved
 * value over two pauses. Fleet and Car are static and refer to the current game, so values needed
 * after a restart are copied out first.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Storage;
using Bluelight.Engine.UI;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class DrivingDashboardTests
{
    [Fact]
    public void After_a_drive_the_pause_menu_shows_the_miles_top_speed_and_favourite_and_they_survive_a_restart()
    {
        // Created outside both games: the store is the only thing passed from the first to the
        // second.
        var store = new MemoryPreferenceStore();
        string pauseDashboard;
        string carName;
        using (GameHarness first = Start(seed: 71, store: store))
        {
            // The second car, chosen in the garage.
            Assert.True(first.Click("GARAGE"));
            Assert.True(first.Click("GarageVehicleSelect_2"));
            Assert.True(first.Click("GaragePlay"));
            Assert.True(first.RunUntil(() => first.Context.Screens.IsIngame(), 5f));
            // Garage buttons count from 1 and vehicle ids from 0, so button 2 gives id 1.
            Assert.Equal(1, Fleet.ActiveVehicleId);
            carName = Car.BikeName;

            int topShown = 0;
            Text speed = first.Context.Game.TXT_ingameSpeed!;
            first.Hold(KeyCode.W);
            for (int i = 0; i < 60 * 6; i++)
            {
                first.RunFrames(1);
                // Takes the number from the label, so "42 MPH" gives 42, and keeps the highest.
                // The dashboard must report the top speed as the player saw it, in whole mph.
                topShown = Math.Max(topShown, int.Parse(speed.Value[..^" MPH".Length], CultureInfo.CurrentCulture));
            }

            first.Release(KeyCode.W);
            Assert.True(topShown > 30, "top speed shown " + topShown);
            string miles = Fleet.TotalDriveDistance.ToString("F2", CultureInfo.CurrentCulture);
            // Guards against an empty pass: a distance of 0.00 would match a dashboard that had
            // recorded nothing.
            Assert.NotEqual(0f.ToString("F2", CultureInfo.CurrentCulture), miles);

            Assert.True(first.Click("PauseGame"));
            Assert.True(first.Context.Screens.IsScreenTopmost(Pause));
            // Index 1 is the dashboard of the pause menu; index 0, read after the restart, is the
            // one in the main menu.
            pauseDashboard = first.Context.Game.TXT_DashboardTexts[1].Value;
            Assert.Equal(
                "Miles Driven: <color=yellow>" + miles + " miles</color>\nTop Speed: <color=yellow>" + topShown + " mph (" + carName
                + ")</color>\nFavourite Vehicle: <color=yellow>" + carName + "</color>\n",
                pauseDashboard);
        }

        // A new start on the same store: the main menu shows the same record.
        using GameHarness second = Start(seed: 72, store: store);
        Assert.True(second.Context.Screens.IsScreenTopmost(Menu));
        // Nothing has been driven in this game, so the text can only come from the store.
        Assert.Equal(pauseDashboard, second.Context.Game.TXT_DashboardTexts[0].Value);
        Assert.Equal(carName, Fleet.Vehicles[1].BikeName);

        // And the rebuilt scene's garage opens on its own camera.
        Assert.True(second.Click("GARAGE"));
        second.RunFrames(1);
        GarageOperations garage = second.Scene.FindObjectOfType<GarageOperations>()!;
        Camera main = second.Scene.FindObjectOfType<CameraManager>()!.MainCamera!;
        // The main camera must stand at the garage's own camera point in the new scene, one frame
        // after the garage opens.
        Assert.True(Vector3.Distance(garage.GarageCameraPoint!.Position, main.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_bike_ridden_from_the_garage_counts_its_time_once_and_becomes_the_favourite()
    {
        var store = new MemoryPreferenceStore();
        using GameHarness h = Start(seed: 73, store: store);
        EnterCityFromGarage(h, 5);
        // Vehicle button 5 is id 4, and the use time is stored under the id.
        string key = GarageOperations.UseKey(4);
        IVehicleBike bike = Car.BikeScript!;
        HoldFor(h, KeyCode.W, 3f);

        float ridden = bike.Data_usage;
        // The counter also ran while the map was being entered, so it may exceed the three seconds
        // the key was held.
        Assert.True(ridden >= 3f, "use " + ridden);
        Assert.True(h.Click("PauseGame"));
        float first = h.Scene.Prefs.GetFloat(key, 0f);
        // Pausing moves the counter into the store. The 0.1 s of room covers the frames played
        // between reading the counter and the pause taking effect.
        Assert.InRange(first, ridden, ridden + 0.1f);
        // The counter must restart at zero, or the next save would add the first ride a second
        // time.
        Assert.Equal(0f, bike.Data_usage);
        Assert.EndsWith("Favourite Vehicle: <color=yellow>" + Car.BikeName + "</color>\n", h.Context.Game.TXT_DashboardTexts[1].Value, StringComparison.Ordinal);

        // Paused time is not use, and a second save adds only what came since the first.
        h.RunSeconds(2f);
        Assert.True(h.Click("RESUME"));
        h.RunSeconds(1f);
        Assert.True(h.Click("PauseGame"));
        // One second was ridden since the first save. Counting the two paused seconds would give
        // about 3, and adding the first ride again would give over 4, so both mistakes fall
        // outside the range.
        Assert.InRange(h.Scene.Prefs.GetFloat(key, 0f) - first, 0.9f, 1.2f);
    }
}
