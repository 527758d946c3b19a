/*
 * Checks how driving records are stored and how they become dashboard text. Speeds and uses are
 * saved under keys numbered by vehicle id, through DashboardSave, the active vehicle's save or the
 * switch to the pause screen; the dashboard reads them back and names the fastest and the most
 * used vehicle. Fleet builds a started rig with preferences filled in before the start, so tests
 * can begin from a chosen saved state. Labels are compared as whole strings, markup included.
 */
using System.Globalization;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Tests.Vehicles;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Flow.Garage;

public class GarageDashboardTests
{
    /// <summary>
    /// Miles are formatted in the current culture, so expected numbers are built the same way and
    /// the tests also hold with a decimal comma.
    /// </summary>
    private static readonly string Zero = 0f.ToString("F2", CultureInfo.CurrentCulture);

    // Six motorbike stand-ins named like the fleet, the garage operations and two dashboard texts.
    private static (VehicleTestRig Rig, GarageOperations Garage, Text[] Texts) Fleet(Action<VehicleTestRig>? before = null)
    {
        var rig = new VehicleTestRig();
        // Bikes are added in catalogue order, so their position matches the id used in the
        // preference keys.
        for (int id = 0; id < PoliceVehicleCatalog.Count; id++)
        {
            rig.AddBike(PoliceVehicleCatalog.Get(id)!.Name);
        }

        GarageOperations garage = rig.Scene.CreateObject("Garage").AddComponent<GarageOperations>();
        var texts = new[] { rig.Scene.CreateObject("MenuDashboard").AddComponent<Text>(), rig.Scene.CreateObject("PauseDashboard").AddComponent<Text>() };
        rig.Game.TXT_DashboardTexts.AddRange(texts);
        // Runs after the objects exist but before the start, so the first dashboard already
        // reflects these preferences.
        before?.Invoke(rig);
        rig.Start();
        return (rig, garage, texts);
    }

    private static string Dashboard(string miles, string top, string favourite)
        => "Miles Driven: <color=yellow>" + miles + " miles</color>\nTop Speed: <color=yellow>" + top
            + "</color>\nFavourite Vehicle: <color=yellow>" + favourite + "</color>\n";

    [Fact]
    public void On_first_launch_the_dashboard_says_nothing_is_driven_yet()
    {
        (_, _, Text[] texts) = Fleet();

        string expected = Dashboard(Zero, GarageOperations.NothingDrivenYet, GarageOperations.NothingDrivenYet);
        Assert.All(texts, t => Assert.Equal(expected, t.Value));
    }

    [Fact]
    public void Equal_records_go_to_the_higher_id_and_are_found_again_on_the_next_look()
    {
        (VehicleTestRig rig, GarageOperations garage, Text[] texts) = Fleet(r =>
        {
            r.Scene.Prefs.SetFloat("DriveDistance", 7.5f);
            r.Scene.Prefs.SetInt("car_0_speed", 90);
            r.Scene.Prefs.SetInt("car_1_speed", 120);
            r.Scene.Prefs.SetInt("car_3_speed", 120);
            r.Scene.Prefs.SetFloat("car_2_use", 50f);
            r.Scene.Prefs.SetFloat("car_4_use", 50f);
            r.Scene.Prefs.SetFloat("car_5_use", 10f);
        });

        // Ids 1 and 3 share 120 mph and ids 2 and 4 share a use of 50; the higher ids, 3 and 4,
        // supply the names.
        string expected = Dashboard(7.5f.ToString("F2", CultureInfo.CurrentCulture), "120 mph (Unmarked Cruiser)", "Police Bike");
        Assert.Equal(expected, texts[0].Value);
        // The bests of 120 and 50 are stored by now, so this look has to accept records that equal
        // a best, not just those above it.
        garage.DashboardShow();
        Assert.Equal(expected, texts[1].Value);
        Assert.Equal(120f, rig.Scene.Prefs.GetFloat(GarageOperations.BestSpeedKey));
        Assert.Equal(50f, rig.Scene.Prefs.GetFloat(GarageOperations.FavouriteKey));
    }

    [Fact]
    public void Bests_that_no_vehicle_reaches_any_more_show_no_data()
    {
        (_, _, Text[] texts) = Fleet(r =>
        {
            r.Scene.Prefs.SetFloat(GarageOperations.BestSpeedKey, 200f);
            r.Scene.Prefs.SetFloat(GarageOperations.FavouriteKey, 999f);
            r.Scene.Prefs.SetInt("car_2_speed", 150);
        });

        // Vehicle 2's 150 neither beats nor equals the stored 200, so no name can be found.
        Assert.Equal(Dashboard(Zero, "NO DATA", "NO DATA"), texts[0].Value);
    }

    [Theory]
    [InlineData(87, 87.6f, 88)]
    [InlineData(87, 87f, 87)]
    [InlineData(87, 12f, 87)]
    [InlineData(0, 42f, 42)]
    public void A_speed_is_stored_rounded_and_only_when_it_beats_the_record(int stored, float value, int after)
    {
        (VehicleTestRig rig, GarageOperations garage, _) = Fleet(r => r.Scene.Prefs.SetInt("car_3_speed", stored));
        // This pending top speed is cleared whether or not the record changes, and what is stored
        // comes from the argument: 87.6 becomes 88, while 87 and 12 leave 87 alone.
        rig.Vehicles.Data_topSpeed = 99;

        garage.DashboardSave("speed", 3, value);

        Assert.Equal(after, rig.Scene.Prefs.GetInt("car_3_speed"));
        Assert.Equal(0, rig.Vehicles.Data_topSpeed);
    }

    [Fact]
    public void Making_the_pause_menu_current_twice_without_driving_adds_the_use_once()
    {
        var rig = new VehicleTestRig();
        (_, VehicleHandler car) = rig.AddCar("Patrol Sedan");
        rig.Scene.CreateObject("Garage").AddComponent<GarageOperations>();
        rig.Start();
        car.Data_usage = 30f;
        rig.Vehicles.Data_topSpeed = 64;

        rig.Screens.SetScreen(Pause, true);
        // Going to the back screen and returning makes the pause menu current again. The first
        // save has set the usage counter to 0, so the second adds nothing; otherwise the total
        // would be 60.
        rig.Screens.SetScreen(Backscreen, false);
        rig.Screens.SetScreen(Pause, true);

        Assert.Equal(30f, rig.Scene.Prefs.GetFloat("car_0_use"));
        Assert.Equal(64, rig.Scene.Prefs.GetInt("car_0_speed"));
        Assert.Equal(0f, car.Data_usage);
    }

    [Fact]
    public void A_bike_keeps_its_speed_and_its_use_and_counts_again_from_nothing()
    {
        (VehicleTestRig rig, GarageOperations garage, _) = Fleet();
        rig.Vehicles.Data_topSpeed = 77;
        IVehicleBike bike = rig.Vehicles.GetActiveVehicle()!.BikeScript!;
        bike.Data_usage = 12f;

        garage.SaveActiveVehicleStatistics();

        Assert.Equal(77, rig.Scene.Prefs.GetInt("car_0_speed"));
        Assert.Equal(12f, rig.Scene.Prefs.GetFloat("car_0_use"));
        Assert.Equal(0f, bike.Data_usage);
    }

    [Fact]
    public void The_miles_label_shows_the_total_and_this_session_in_the_toolkit_markup()
    {
        (VehicleTestRig rig, _, _) = Fleet();
        rig.Vehicles.TotalDriveDistance = 12f;
        rig.Vehicles.TotalDriveDistanceSession = 3f;
        Bluelight.Engine.Scene.GameObject label = rig.Scene.CreateObject("MilesLabel");
        // Built inactive, so the text is filled in by activation and the flush that follows,
        // without a frame being stepped.
        label.SetActive(false);
        Text text = label.AddComponent<Text>();
        label.AddComponent<DisplayMilesDriven>();

        label.SetActive(true);
        rig.Scene.FlushPending();

        Assert.Equal("[FFEE00][b]12[/b][-] total miles driven\n[sup][FFBB00]3[-] this session[/sup]", text.Value);
    }
}
