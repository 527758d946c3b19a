/*
 * Rides the bike through the full game and checks that a sliding rear tyre lays marks in the
 * colour of the ground under it. Both tests enter a map from the garage, clear the traffic, gain
 * speed with W, then brake and steer together for 0.8 s. The mark count and ground tag come from
 * the harness's JSON dump, while the colour and mesh come from the live skidmark object. Bike and
 * Marks go through the fixture's static Car, so they are read only after a map has been entered.
 */
using System.Numerics;
using System.Text.Json;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>The bike's rear tyre marks the ground it slides on, in that ground's colour.</summary>
public class BikeSkidMarkTests
{
    private static BikeControl Bike => (BikeControl)Car.BikeScript!;

    /// <summary>
    /// Wheel 1 carries the marks; the street test asserts that wheel 0 has none.
    /// </summary>
    private static WheelSkidmarks Marks => Bike.Wheels[1].SelfWheelSkidmarks!;

    private static (int Marks, string Ground) Dumped(GameHarness h)
    {
        using JsonDocument dump = JsonDocument.Parse(h.Dump());
        JsonElement bike = dump.RootElement.GetProperty("bike");
        // Both values are taken out as a plain int and string because the JSON elements can't be
        // read once the document is disposed.
        return (bike.GetProperty("skidMarks").GetInt32(), bike.GetProperty("skidGround").GetString()!);
    }

    [Fact]
    public void A_power_slide_on_the_street_leaves_rubber_and_rolling_on_leaves_nothing()
    {
        using GameHarness h = Start(seed: 31);
        EnterCityFromGarage(h, 5);
        ClearLaneTraffic();
        Assert.Null(Bike.Wheels[0].SelfWheelSkidmarks);

        h.Hold(KeyCode.W);
        Assert.True(h.RunUntil(() => Bike.Speed > 45f, 10f), "mph " + Bike.Speed);

        // Rolling on with the throttle closed slows the bike gently and marks nothing (the launch may have spun the tyre).
        h.Release(KeyCode.W);
        int before = Dumped(h).Marks;
        h.RunSeconds(1f);
        Assert.Equal(before, Dumped(h).Marks);
        // The slide below needs more than 35 mph, so the coasting second must not have used up
        // that speed.
        Assert.True(Bike.Speed > 35f, "mph " + Bike.Speed);

        // Braking while steering above 35 mph slides the rear wheel.
        h.Hold(KeyCode.S);
        h.Hold(KeyCode.A);
        h.RunSeconds(0.8f);
        h.Release(KeyCode.S);
        h.Release(KeyCode.A);
        (int marks, string ground) = Dumped(h);
        Assert.True(marks > before, "no marks; slip " + Marks.SkidAmount);
        Assert.Equal(BikeRig.UntaggedStreet, ground);
        Color rubber = HitGround.RubberColor;
        // RubberColor runs from 0 to 1 and LastColour from 0 to 255, hence the scaling; the limit
        // of 40 also demands that the mark is dark.
        Assert.True(Marks.LastColour.R < 40 && MathF.Abs(Marks.LastColour.R - (rubber.R * 255f)) < 2f, "colour " + Marks.LastColour);
        Assert.True(Marks.MarksMesh!.Bounds.Size.Length() > 1f);
    }

    [Fact]
    public void Braking_hard_on_the_beach_leaves_sand_coloured_marks()
    {
        using GameHarness h = Start(seed: 32);
        EnterSecondMapFromGarage(h, 5);
        ClearLaneTraffic();

        MapArea beach = MapCatalog.Get(1).Sands[0];
        MapRect r = beach.Rect;
        bool alongX = r.HalfSize.X >= r.HalfSize.Y;
        Vector2 axis = alongX ? r.AxisX : r.AxisZ;
        // Starts 20 units in from one end of the longer side: with a half length of 100 the bike
        // stands 80 behind the centre and has 180 of sand ahead.
        Vector2 start = r.Center - (axis * ((alongX ? r.HalfSize.X : r.HalfSize.Y) - 20f));
        // The heading is measured from the second map axis, so an axis of (0, 1) gives 0 degrees
        // and (1, 0) gives 90.
        Assert.True(VehiclePlacer.Place(h.Scene, start.X, start.Y, MathF.Atan2(axis.X, axis.Y) * (180f / MathF.PI)));
        h.RunFrames(5);

        h.Hold(KeyCode.W);
        Assert.True(h.RunUntil(() => Bike.Speed > 40f, 10f), "mph " + Bike.Speed);
        h.Release(KeyCode.W);
        h.Hold(KeyCode.S);
        h.Hold(KeyCode.D);
        h.RunSeconds(0.8f);
        (int marks, string ground) = Dumped(h);
        Assert.True(marks > 0, "no marks; slip " + Marks.SkidAmount + " at " + CarTransform.Position);
        Assert.Equal("Sand", ground);
        Color sand = Bike.BikeSettings.HitGroundData.Find(g => g.Tag == "Sand")!.SkidColor;
        Assert.True(MathF.Abs(Marks.LastColour.R - (sand.R * 255f)) < 2f, "colour " + Marks.LastColour);
    }
}
