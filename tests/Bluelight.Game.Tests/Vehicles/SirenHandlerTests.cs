/*
 * Checks how SirenHandler switches its lamps on and off as scene frames pass. The first test wires
 * one lamp by hand and counts lit frames to pin down the cycle and what switching off preserves.
 * The second takes each factory-built vehicle and watches its lamps together for two seconds.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Tests.Vehicles;

public class SirenHandlerTests
{
    /// <summary>
    /// A power of two is exact in a float, so 16 steps add up to exactly 0.25 and 32 to exactly
    /// 0.5, with no rounding to shift a frame count.
    /// </summary>
    private const float Dt = 1f / 64f;

    [Fact]
    public void A_lamp_with_start_0_end_a_quarter_and_wait_a_quarter_lights_the_first_quarter_and_resumes_mid_cycle()
    {
        var scene = new Scene(1);
        GameObject car = scene.CreateObject("Car");
        SirenHandler siren = car.AddComponent<SirenHandler>();
        GameObject lamp = car.CreateChild("Flare");
        lamp.SetActive(false);
        siren.SirenLights.Add(lamp);
        // The timing lists run parallel to SirenLights: the entry at an index belongs to the lamp
        // at that index, so they must grow together.
        siren.SirenTimingsStart.Add(0f);
        siren.SirenTimingsEnd.Add(0.25f);
        siren.SirenTimingsWait.Add(0.25f);
        scene.FlushPending();
        Assert.Equal(new[] { 0f }, siren.SirenCounters);

        siren.SetSirenState(true);
        var lit = new List<bool>();
        for (int i = 0; i < 33; i++)
        {
            scene.Frame(Dt);
            lit.Add(lamp.ActiveSelf);
        }

        // Frames 1-16 reach 0.25 s: lit; 17-32 dark; at 0.5 s the cycle restarts lit (the overshoot dropped).
        Assert.All(lit.GetRange(0, 16), Assert.True);
        Assert.All(lit.GetRange(16, 16), Assert.False);
        // Frame 32 brings the counter to exactly 0.5, still dark; frame 33 passes it and starts
        // again from 0, so seven more frames leave 7/64.
        Assert.True(lit[32]);

        // Off seven frames into the new cycle: dark at once, and on again it carries on from there.
        for (int i = 0; i < 7; i++)
        {
            scene.Frame(Dt);
        }

        siren.SetSirenState(false);
        // No frame runs in between, so SetSirenState itself must darken the lamp.
        Assert.False(lamp.ActiveSelf);
        for (int i = 0; i < 20; i++)
        {
            scene.Frame(Dt);
            Assert.False(lamp.ActiveSelf);
        }

        siren.SetSirenState(true);
        int litAfter = 0;
        // The cap ends the loop if the lamp never goes dark; the count of 40 then fails the check
        // below.
        while (litAfter < 40)
        {
            scene.Frame(Dt);
            if (!lamp.ActiveSelf)
            {
                break;
            }

            litAfter++;
        }

        // Counters 8/64 … 16/64 are lit: nine frames, where a restarted cycle would give sixteen.
        Assert.Equal(9, litAfter);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_vehicle_flashes_all_its_lamps_and_never_red_and_blue_together(int id)
    {
        var scene = new Scene(1);
        PoliceVehicleParts parts = PoliceVehicleFactory.Build(scene, id)!;
        SirenHandler siren = parts.Siren!;
        scene.FlushPending();
        Assert.True(siren.SirenLights.Count >= 4);
        Assert.Equal(siren.SirenLights.Count, siren.SirenTimingsStart.Count);
        Assert.Equal(siren.SirenLights.Count, siren.SirenTimingsEnd.Count);
        Assert.Equal(siren.SirenLights.Count, siren.SirenTimingsWait.Count);

        siren.SetSirenState(true);
        var everLit = new bool[siren.SirenLights.Count];
        // 240 frames of 1/120 s cover two seconds, within which each lamp must have had its turn.
        for (int frame = 0; frame < 240; frame++)
        {
            scene.Frame(1f / 120f);
            bool red = false, blue = false;
            for (int i = 0; i < siren.SirenLights.Count; i++)
            {
                GameObject flare = siren.SirenLights[i];
                if (!flare.ActiveSelf)
                {
                    continue;
                }

                everLit[i] = true;
                Light light = flare.GetComponentInChildren<Light>()!;
                // The strict comparisons leave a lamp with equal red and blue, such as a white
                // one, out of both groups.
                red |= light.Color.R > light.Color.B;
                blue |= light.Color.B > light.Color.R;
            }

            Assert.False(red && blue, "red and blue lit together at frame " + frame);
        }

        Assert.All(everLit, Assert.True);
    }
}
