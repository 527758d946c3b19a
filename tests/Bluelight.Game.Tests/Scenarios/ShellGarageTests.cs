/*
 * Covers the garage and the captions around it, starting each test from the main menu with consent
 * already given. The tests walk the vehicles by key and start play with the chosen one, compare
 * the title's place on screen with the projected showroom sign, and read the date and mileage
 * texts. The garage and play share one world object, which is switched off while the garage is
 * open and on again for play.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow.Garage;

namespace Bluelight.Game.Tests.Scenarios;

public class ShellGarageTests
{
    /// <summary>
    /// Consent is stored before the first frame, so the game comes up at the main menu. The caller
    /// disposes the harness.
    /// </summary>
    private static GameHarness AtMenu(int seed)
    {
        var h = new GameHarness(seed: seed);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(2);
        return h;
    }

    [Fact]
    public void Keys_walk_the_row_of_vehicles_and_the_city_is_put_away_while_the_garage_is_open()
    {
        using GameHarness h = AtMenu(61);
        GarageOperations garage = GarageOperations.Instance!;
        GameObject world = h.Context.Game.GO_gamemap!;
        Assert.True(world.ActiveSelf);
        Assert.True(h.Click("GARAGE"));
        Assert.False(world.ActiveSelf);
        Assert.False(h.Context.Game.MapObjects[0].ActiveInHierarchy);

        // Right and D step on, Left and A step back, and the row wraps round at its ends.
        (KeyCode Key, int Shown)[] steps = { (KeyCode.RightArrow, 2), (KeyCode.D, 3), (KeyCode.LeftArrow, 2), (KeyCode.A, 1), (KeyCode.LeftArrow, 6), (KeyCode.RightArrow, 1) };
        // Starting from vehicle 1, the steps show 2, 3, 2, 1, then wrap left to 6 and right to 1
        // again.
        foreach ((KeyCode key, int shown) in steps)
        {
            h.Press(key);
            Assert.Equal(shown, garage.ShownGarageNumber);
            // Garage numbers count from 1 and the vehicle list from 0, so number 6 reads entry 5.
            // The button types must follow one another in the same order, as number 6 expects
            // SelectBike1 + 5.
            Assert.Equal(Bluelight.Game.Vehicles.VehicleManager.Instance!.Vehicles[shown - 1].BikeName, garage.TXT_garageVehnameStat!.Value);
            Assert.Equal(Bluelight.Game.Interface.ButtonHandler.ButtonType.SelectBike1 + (shown - 1), garage.BTh_garagePlay!.ButtonActionType);
        }

        h.Press(KeyCode.RightArrow);
        Assert.True(h.Click("GaragePlay"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        Assert.True(world.ActiveSelf);
        Assert.True(h.Context.Game.MapObjects[0].ActiveInHierarchy);
        // One step right from vehicle 1 shows number 2, whose zero-based id is 1.
        Assert.Equal(1, h.Context.Game.VehMG!.ActiveVehicleId);
    }

    [Fact]
    public void The_garage_title_keeps_off_the_showroom_sign_and_every_vehicle_caption_has_one_size()
    {
        using GameHarness h = AtMenu(62);
        Assert.True(h.Click("GARAGE"));
        h.RunFrames(2);

        Camera camera = CameraManager.Instance!.MainCamera!;
        Vector3 sign = h.Scene.Find("FleetSign")!.Transform.Position;
        // Two opposite corners of a box around the sign, ten units wide and reaching from 0.7
        // above its position to 1.4 below, are projected to the screen.
        Vector3 left = camera.WorldToScreenPoint(sign + new Vector3(-5f, 0.7f, 0f));
        Vector3 right = camera.WorldToScreenPoint(sign + new Vector3(5f, -1.4f, 0f));
        Rect title = h.Scene.Find("VehicleSelectScreen")!.Transform.Find("Title")!.GameObject.GetComponent<Widget>()!.ScreenRect;
        // The two boxes are apart if they miss each other on at least one axis. Min and Max make
        // the test hold whichever corner comes out left or upper.
        bool apart = title.Max.X < MathF.Min(left.X, right.X) || title.X > MathF.Max(left.X, right.X)
            || title.Max.Y < MathF.Min(left.Y, right.Y) || title.Y > MathF.Max(left.Y, right.Y);
        Assert.True(apart, "title " + title.Min + "-" + title.Max + " over the sign " + left + "-" + right);

        var captions = new List<Text>();
        foreach (GameObject button in GarageOperations.Instance!.GO_GarageCarButtons)
        {
            captions.Add(button.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!);
        }

        Assert.Equal(6, captions.Count);
        // A scale of 1 on each caption means that none was fitted to a size of its own.
        Assert.All(captions, c => Assert.Equal(1f, c.FitScale));
    }

    [Fact]
    public void The_menus_show_the_miles_label_and_play_shows_the_date_caption()
    {
        using GameHarness h = AtMenu(63);
        h.Click("PLAY");
        h.Click("StartGameMap1");
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.RunFrames(1);
        Text date = h.Scene.Find("IngameScreen")!.Transform.Find("DateCaption")!.GameObject.GetComponent<Text>()!;
        Assert.True(date.GameObject.ActiveInHierarchy);
        DateTime shown = GameHarness.FixedWallClock;
        // The harness clock is fixed, so the text can be compared exactly. The expected time uses
        // the current culture, as the caption must.
        Assert.Equal(shown.ToString("dd/MM/yyyy", CultureInfo.CurrentCulture) + "\n" + shown.ToString("T", CultureInfo.CurrentCulture), date.Value);

        h.Hold(KeyCode.W);
        h.RunSeconds(4f);
        h.Release(KeyCode.W);
        h.Press(KeyCode.Escape);
        Assert.True(h.Click("MAIN MENU"));
        Assert.True(h.Click("CONTINUE"));
        Text miles = h.Scene.Find("MainMenuScreen")!.Transform.Find("Dashboard")!.Find("MilesLabel")!.GameObject.GetComponent<Text>()!;
        Assert.True(miles.GameObject.ActiveInHierarchy);
        // Accepts 0.01 to 0.09 miles for both figures: the short drive must count, and in a new
        // game the total is as small as the session.
        Assert.Matches(@"^\[FFEE00\]\[b\]0\.0[1-9]\[/b\]\[-\] total miles driven\n\[sup\]\[FFBB00\]0\.0[1-9]\[-\] this session\[/sup\]$", miles.Value);
    }
}
