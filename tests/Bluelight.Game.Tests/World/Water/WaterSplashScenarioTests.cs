/*
 * Drives the car from the shore into the river and checks that the splash fires once, at the
 * water's surface, and not before. The approach point and heading come from WaterApproach, and the
 * splash component is read from the car's container after the map is entered.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.World.Water;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.World.Water;

public class WaterSplashScenarioTests
{
    [Fact]
    public void Driving_into_the_river_throws_up_a_splash_at_the_surface_and_driving_on_land_does_not()
    {
        using GameHarness h = Start(seed: 12);
        EnterMapFromLevelSelect(h);
        (Vector3 shore, float heading) = WaterApproach(h);
        WaterSplash splash = Car.Container!.GetComponent<WaterSplash>()!;
        ParticleSystem droplets = splash.Droplets!;

        // Formatted with the invariant culture so that the coordinates keep a decimal point in the
        // script.
        h.Play(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"0 place {shore.X} {shore.Z} {heading}\n"));
        h.RunFrames(2);
        h.Hold(Engine.Input.KeyCode.W);
        h.RunSeconds(1f);
        // The first second of driving is still on land, so both counts must be zero before the
        // wait below begins.
        Assert.Equal(0, splash.SplashCount);
        Assert.Equal(0, droplets.ParticleCount);

        Assert.True(h.RunUntil(() => splash.SplashCount > 0, 20f), "never reached the water; car at " + CarTransform.Position);
        h.Release(Engine.Input.KeyCode.W);
        // Exactly one: staying in the water must not count as further splashes.
        Assert.Equal(1, splash.SplashCount);
        Assert.True(droplets.ParticleCount > 20, "a handful of droplets: " + droplets.ParticleCount);
        Assert.True(splash.Spray!.ParticleCount > 5);

        // The crown rises from the water's surface where the car went in.
        float surface = splash.LastSplashPosition.Y;
        Assert.InRange(surface, CarTransform.Position.Y - 2f, CarTransform.Position.Y + 1f);
        h.RunFrames(20);
        // After 20 more frames at least one droplet must be over a unit above the surface, so the
        // spray really rises.
        Assert.Contains(droplets.Particles.ToArray(), p => p.Position.Y > surface + 1f);
    }
}
