/*
 * Drives the garage end to end through the game harness: from the menu, into the vehicle selection
 * screen, and out into the city with the chosen car. WireGarage first puts a garage set and its
 * screen into the running game, then the test clicks buttons by object name and steps frames so
 * that queued work and camera moves settle. State is read from the shared managers rather than
 * from the clicks. Vehicle ids count from 0 while button names and SelectBike actions count from
 * 1, so vehicle 2 is index 1.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.Tests.Flow.Garage;

public class GarageScenarioTests
{
    [Fact]
    public void From_the_menu_the_garage_shows_the_fleet_and_its_play_button_enters_the_city_with_that_car()
    {
        using var h = new GameHarness(seed: 4);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        GameManager gm = h.Context.Game;
        VehicleManager vehicles = VehicleManager.Instance!;
        // The garage must be in the screen list before the first frames run and before anything
        // clicks GARAGE.
        GarageOperations garage = WireGarage(h, gm, vehicles);
        h.RunFrames(2);
        CameraManager cameras = CameraManager.Instance!;
        // Taken before the garage opens, because opening it swaps the camera point; the last
        // checks need the old one to prove it was put back.
        Transform menuPoint = cameras.TRANS_garageCamPos!;

        // The first menu needs no display model: each is made when the garage first shows it.
        Assert.All(vehicles.Vehicles, v => Assert.Null(v.GarageReference));

        Assert.True(h.Click("GARAGE"));
        h.RunFrames(2);
        Assert.True(h.Context.Screens.IsScreenTopmost(BikeSelect));
        Assert.True(gm.GO_garage!.ActiveSelf);
        Assert.True(vehicles.Vehicles[0].GarageReference!.ActiveInHierarchy);
        // Opening builds the model of the vehicle on show and no model for its neighbour, which
        // appears after its own button is clicked.
        Assert.Null(vehicles.Vehicles[1].GarageReference);
        Assert.True(gm.IsPaused);
        Assert.Same(garage.GarageCameraPoint, cameras.TRANS_garageCamPos);
        Assert.True(Vector3.Distance(garage.GarageCameraPoint!.Position, cameras.MainCamera!.Transform.Position) < 0.01f);

        Assert.True(h.Click("GarageVehicleSelect_2"));
        h.RunFrames(1);
        Assert.True(vehicles.Vehicles[1].GarageReference!.ActiveInHierarchy);
        // Index 1 pairs with SelectBike2, and the Play click below relies on this retargeting.
        Assert.Equal(SelectBike2, garage.BTh_garagePlay!.ButtonActionType);

        Assert.True(h.Click("GaragePlay"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 5f));
        h.RunFrames(2);

        Assert.Equal(1, vehicles.ActiveVehicleId);
        Assert.True(vehicles.Vehicles[1].Container!.ActiveSelf);
        Assert.False(vehicles.Vehicles[0].Container!.ActiveSelf);
        // The tolerance of 2 units leaves room for the car to settle or roll in the frames run
        // since it was placed.
        Assert.True(Vector3.Distance(gm.SpawnPositions[0].Position, vehicles.Vehicles[1].Container!.Transform.Position) < 2f);
        Assert.False(gm.GO_garage.ActiveSelf);
        Assert.Same(menuPoint, cameras.TRANS_garageCamPos);
        Assert.False(gm.IsPaused);
    }

    // What the scene builder does for the garage: the set and operations, then the selection screen in
    // the screen list's garage slot.
    private static GarageOperations WireGarage(GameHarness h, GameManager gm, VehicleManager vehicles)
    {
        GarageOperations garage = GarageSetup.Build(h.Scene, gm.Transform.Parent!.GameObject, gm, vehicles);
        ScreenManager screens = h.Context.Screens;
        // The old screen is needed for its parent, so it is looked up before its slot is
        // overwritten and destroyed after the new screen has taken its place.
        GameObject old = screens.ScreenObj[(int)BikeSelect]!;
        GameObject screen = GarageScreenBuilder.Build(old.Transform.Parent!.GameObject, garage, out _, out _);
        // Starts hidden, so that the later topmost check depends on the GARAGE click.
        screen.SetActive(false);
        screens.ScreenObj[(int)BikeSelect] = screen;
        h.Scene.Destroy(old);
        // Carries out the queued destroy now, so the old screen's buttons cannot be found by a
        // click.
        h.Scene.FlushPending();
        return garage;
    }
}
