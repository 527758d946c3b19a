/*
 * Drives the car with the keyboard on the real maps and checks the physics and the read-outs. The
 * theory enters through level selection or the garage, checks the spawn, then runs one continuous
 * drive in which each stage starts from the state the last one left: forwards, braking, reverse,
 * then steering. The handbrake and nitro tests instead compare two runs in one game, and call
 * Restart before each so that both begin at rest on the same spot. Speed, heading and body come
 * from DrivingFixture and belong to the active vehicle.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class DrivingKeyboardTests
{
    private static float LabelNumber(string text, string suffix)
    {
        // The suffix is checked before it is cut off, as the slice goes by length alone. "42 MPH"
        // without " MPH" leaves "42", read in the same culture as the label.
        Assert.EndsWith(suffix, text, StringComparison.Ordinal);
        return float.Parse(text[..^suffix.Length], NumberStyles.Float, CultureInfo.CurrentCulture);
    }

    // A map button of the level selection with the saved (first) car, or each patrol car from the garage.
    [Theory]
    [InlineData("StartGameMap1", 1)]
    [InlineData("StartGameMap2", 1)]
    [InlineData("GaragePlay", 1)]
    [InlineData("GaragePlay", 2)]
    [InlineData("GaragePlay", 3)]
    [InlineData("GaragePlay", 4)]
    public void Entering_a_map_puts_the_car_on_its_spawn_and_the_keys_drive_brake_reverse_and_steer(string route, int vehicleNumber)
    {
        using GameHarness h = Start(seed: 21);
        if (route == "GaragePlay")
        {
            EnterCityFromGarage(h, vehicleNumber);
        }
        else
        {
            EnterMapFromLevelSelect(h, route);
        }

        // The garage's play button leads to the city, so only StartGameMap2 gives map index 1.
        int map = route == "StartGameMap2" ? 1 : 0;
        Transform spawn = h.Context.Game.SpawnPositions[map];
        Assert.True(h.Context.Screens.IsScreenTopmost(Ingame));
        Assert.False(h.Context.Game.IsPaused);
        Assert.Equal(map, h.Context.Game.ActiveMapID);
        Assert.Equal(vehicleNumber - 1, Fleet.ActiveVehicleId);
        Assert.True(Car.Container!.ActiveInHierarchy);
        Assert.True(Vector3.Distance(spawn.Position, CarTransform.Position) < 0.5f, "car at " + CarTransform.Position);
        // DeltaAngle keeps the check valid around north, where a spawn at 0 and a car at 359.5 are
        // only half a degree apart.
        Assert.InRange(Mathf.DeltaAngle(spawn.EulerAngles.Y, Heading), -2f, 2f);

        // The keys are checked on an empty road: lane traffic coming the other way would be rammed.
        ClearLaneTraffic();

        // W pulls away; the read-outs follow the speed and the distance.
        Vector3 start = CarTransform.Position;
        h.Hold(KeyCode.W);
        h.RunSeconds(4f);
        Assert.True(Mph > 20f, "mph " + Mph);
        // The label may lag or round, so it need only be within 2 mph of the real speed.
        Assert.InRange(LabelNumber(h.Context.Game.TXT_ingameSpeed!.Value, " MPH"), Mph - 2f, Mph + 2f);
        h.RunSeconds(3f);
        float miles = LabelNumber(h.Context.Game.TXT_ingameMiles!.Value, " MILES");
        // Metres to miles, in a straight line from the start. This matches the distance driven
        // only because no steering key has been pressed yet. The tolerance of 0.011 miles is about
        // 18 m.
        float driven = Vector3.Distance(start, CarTransform.Position) / 1609.344f;
        Assert.True(miles > 0f, "miles label " + miles);
        Assert.InRange(miles, driven - 0.011f, driven + 0.011f);
        h.Release(KeyCode.W);

        // S brakes to a stop, then backs up; the read-out shows the speed without a sign.
        h.Hold(KeyCode.S);
        // S stays down through both waits: the same key first brakes and then, once the car has
        // stopped, reverses.
        Assert.True(h.RunUntil(() => Mph < 1f, 8f), "still at " + Mph);
        Vector3 stopped = CarTransform.Position;
        Assert.True(h.RunUntil(() => Mph < -8f, 6f), "reversing at " + Mph);
        // The dot product is the movement along the car's nose, so below -1 means it has gone back
        // by more than a metre and not merely reported a negative speed.
        Assert.True(Vector3.Dot(CarTransform.Position - stopped, CarTransform.Forward) < -1f);
        Assert.InRange(LabelNumber(h.Context.Game.TXT_ingameSpeed!.Value, " MPH"), 4f, 20f);
        h.Release(KeyCode.S);

        // A and D turn the heading either way while driving forwards.
        h.Hold(KeyCode.W);
        // The car is still rolling backwards here. It has to be moving forwards again before
        // steering is measured, because the turn is reversed when backing up.
        Assert.True(h.RunUntil(() => Mph > 15f, 8f));
        float before = Heading;
        HoldFor(h, KeyCode.A, 1f);
        float left = Mathf.DeltaAngle(before, Heading);
        // The heading is read again so that D is measured from where A left the car.
        before = Heading;
        HoldFor(h, KeyCode.D, 1.5f);
        float right = Mathf.DeltaAngle(before, Heading);
        h.Release(KeyCode.W);
        Assert.True(left < -8f, "A turned " + left);
        Assert.True(right > 8f, "D turned " + right);
    }

    // Back on the spawn point at rest, so each run of a comparison starts alike.
    private static void Restart(GameHarness h)
    {
        Transform spawn = h.Context.Game.SpawnPositions[0];
        Assert.True(VehiclePlacer.Place(h.Scene, spawn.Position.X, spawn.Position.Z, spawn.EulerAngles.Y));
        // Half a second lets the car settle on its wheels after being placed, before the next run
        // starts.
        h.RunSeconds(0.5f);
    }

    // From rest: W to 45 mph, then the wheel turned right for a second and a half.
    private static (float PeakYawRate, bool Skidded) TurnAt45Mph(GameHarness h, bool handbrake)
    {
        Restart(h);
        h.Hold(KeyCode.W);
        Assert.True(h.RunUntil(() => Mph > 45f, 12f));
        // The throttle is released before the turn, so the handbrake is the only difference
        // between the two runs.
        h.Release(KeyCode.W);
        h.Hold(KeyCode.D);
        if (handbrake)
        {
            h.Hold(KeyCode.Space);
        }

        float peak = 0f;
        bool skidded = false;
        for (int i = 0; i < 90; i++)
        {
            h.RunFrames(1);
            // Keeps the fastest turn about the vertical axis, in rad/s and without its sign, over
            // the 90 frames of the turn.
            peak = MathF.Max(peak, MathF.Abs(Body.AngularVelocity.Y));
            // Once a tyre has skidded the flag stays set, so a short slide counts even if grip
            // comes back before the end.
            skidded |= Car.CarScript!.SelfVehicleTireEffects!.IsAnyTyreSkidding();
        }

        h.Release(KeyCode.D);
        h.Release(KeyCode.Space);
        return (peak, skidded);
    }

    [Fact]
    public void The_handbrake_in_a_turn_slides_the_tail_out()
    {
        using GameHarness h = Start(seed: 22);
        EnterMapFromLevelSelect(h);
        (float gripYaw, bool gripSkid) = TurnAt45Mph(h, handbrake: false);
        (float slideYaw, bool slideSkid) = TurnAt45Mph(h, handbrake: true);
        // The plain turn must not skid, otherwise the slide in the second run could not be put
        // down to the handbrake.
        Assert.False(gripSkid);
        Assert.True(slideSkid);
        // The limit is relative to the plain turn: if that peaks at 0.8 rad/s, the handbrake turn
        // has to pass 1.2.
        Assert.True(slideYaw > 1.5f * gripYaw, "yaw rate " + slideYaw + " rad/s with the handbrake, " + gripYaw + " without");
    }

    private static float MphAfterThreeSeconds(GameHarness h, bool nitro)
    {
        Restart(h);
        h.Hold(KeyCode.W);
        if (nitro)
        {
            h.Hold(KeyCode.N);
        }

        h.RunSeconds(3f);
        h.Release(KeyCode.W);
        h.Release(KeyCode.N);
        // No frame runs between releasing the keys and reading the speed, so this is the speed at
        // the end of the three seconds, before any coasting.
        return Mph;
    }

    [Fact]
    public void Nitro_raises_the_speed_faster()
    {
        using GameHarness h = Start(seed: 23);
        EnterMapFromLevelSelect(h);
        float plain = MphAfterThreeSeconds(h, nitro: false);
        float boosted = MphAfterThreeSeconds(h, nitro: true);
        // Nitro must add more than 20 mph over the same three seconds from rest, a gap too wide
        // for small differences between runs to explain.
        Assert.True(boosted > plain + 20f, "with nitro " + boosted + " mph, without " + plain);
    }
}
