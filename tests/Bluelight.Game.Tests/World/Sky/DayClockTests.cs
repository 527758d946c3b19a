/*
 * Checks the clock that turns real seconds into an hour of the day, and the colours that render
 * settings derive from such an hour. The clock tests drive Advance directly, so they need neither
 * scene nor frames. An hour can come from three places, and the tests fix their order: a held hour
 * beats a fixed one, and a fixed one beats the running day.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Sky;

namespace Bluelight.Game.Tests.World.Sky;

public class DayClockTests
{
    [Fact]
    public void The_day_runs_an_hour_a_real_minute_and_wraps_past_midnight()
    {
        var clock = new DayClock(23.5f);
        for (int i = 0; i < 3600; i++)
        {
            clock.Advance(1f / 60f);
        }

        // 3600 steps of 1/60 s make 60 s, which is one hour: 23.5 + 1 = 24.5, wrapped to 0.5. Two
        // decimals leave room for rounding in the repeated float sums.
        Assert.Equal(0.5f, clock.Hour, 2);
        // A negative or NaN step must leave the hour unchanged; a NaN that got into the sum would
        // stick there for good.
        clock.Advance(-5f);
        clock.Advance(float.NaN);
        Assert.Equal(0.5f, clock.Hour, 2);
    }

    [Fact]
    public void A_fixed_hour_stops_the_day_and_a_held_hour_wins_until_released()
    {
        var clock = new DayClock(10f);
        clock.SetFixedHour(22f);
        // 600 s would be ten hours on a running clock, so an hour that still reads 22 shows the
        // day is stopped.
        clock.Advance(600f);
        Assert.Equal(22f, clock.Hour);
        Assert.False(clock.IsRunning);

        clock.Hold(6f);
        Assert.Equal(6f, clock.Hour);
        clock.Release();
        Assert.Equal(22f, clock.Hour);

        // Without the fixed hour the day runs on from the hour it was kept at.
        clock.SetFixedHour(null);
        // One hour on from 22, not from the 10 the clock was created with.
        clock.Advance(60f);
        Assert.Equal(23f, clock.Hour, 3);
    }

    [Theory]
    [InlineData(12f, DayPhase.Day, false)]
    [InlineData(15.5f, DayPhase.Day, false)]
    [InlineData(18.7f, DayPhase.Dusk, true)]
    [InlineData(23f, DayPhase.Night, true)]
    [InlineData(3f, DayPhase.Night, true)]
    [InlineData(7.3f, DayPhase.Dawn, true)]
    [InlineData(9.5f, DayPhase.Day, false)]
    public void Phase_and_lights_follow_the_sun(float hour, DayPhase phase, bool lightsOn)
    {
        Assert.Equal(phase, DayClock.PhaseAt(hour));
        Assert.Equal(lightsOn, DayClock.LightsOnAt(hour));
    }

    [Fact]
    public void Noon_is_bright_dusk_is_warm_and_night_is_dark_but_readable()
    {
        var s = new RenderSettings();
        s.ApplyTimeOfDay(12f);
        // The noon values are read before the next call, because the same settings object is
        // rewritten for each hour.
        Color noonSky = s.SkyColor, noonSun = s.SunColor, noonAmbient = s.AmbientSkyColor, noonHorizon = s.SkyHorizonColor;
        // The direction is the way the light travels, so a strongly negative Y means it falls
        // steeply from above.
        Assert.True(s.SunDirection.Y < -0.8f, "the noon sun stands high");

        s.ApplyTimeOfDay(18.7f);
        Color duskHorizon = s.SkyHorizonColor;
        // Red minus blue serves as the measure of warmth, compared with noon's so that overall
        // brightness matters less.
        Assert.True(duskHorizon.R - duskHorizon.B > noonHorizon.R - noonHorizon.B + 0.2f, "the dusk horizon glows warm");
        Assert.Equal(s.SkyHorizonColor, s.FogColor);

        s.ApplyTimeOfDay(23f);
        Assert.True(Sum(s.SkyColor) < Sum(noonSky) * 0.2f);
        Assert.True(Sum(s.SunColor) < Sum(noonSun) * 0.3f);
        Assert.True(Sum(s.AmbientSkyColor) < Sum(noonAmbient) * 0.5f);
        Assert.True(Sum(s.AmbientSkyColor) > 0.3f, "night ambient still shows the streets");
        Assert.True(s.AmbientSkyColor.B > s.AmbientSkyColor.R, "night light is cold");
        Assert.Equal(0f, s.Daylight);
    }

    /// <summary>
    /// Plain unweighted brightness of a colour; alpha is left out.
    /// </summary>
    private static float Sum(Color c) => c.R + c.G + c.B;
}
