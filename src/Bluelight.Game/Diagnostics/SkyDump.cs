/*
 * Writes the day cycle's state as the "sky" object of the dump, and lets a script hold or release
 * the clock through SetHour. Both find the cycle with DayNightCycle.Of; without one, Write leaves
 * the object empty and SetHour returns false, which the script player records as a failed command.
 */
using System.Text.Json;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Sky;

namespace Bluelight.Game.Diagnostics;

/// <summary>The day cycle's part of the dump, and the script's <c>hour</c> command.</summary>
public static class SkyDump
{
    public static void Write(Utf8JsonWriter w, Scene scene)
    {
        w.WriteStartObject("sky");
        DayNightCycle? cycle = DayNightCycle.Of(scene);
        if (cycle != null)
        {
            w.WriteNumber("hour", Math.Round(cycle.Hour, 3));
            w.WriteString("phase", cycle.Phase.ToString());
            w.WriteNumber("daylight", Math.Round(cycle.Daylight, 3));
            w.WriteBoolean("lightsOn", cycle.LightsOn);
            w.WriteNumber("trafficPools", TrafficLampPools.Of(scene)?.LitCars ?? 0);
            w.WriteBoolean("running", cycle.Clock.IsRunning);
            w.WriteNumber("setting", cycle.TimeOfDaySetting);
            // Null means that no hour is held, which differs from an hour held at 0.
            if (cycle.Clock.HeldHour is float held)
            {
                w.WriteNumber("heldHour", Math.Round(held, 3));
            }
            else
            {
                w.WriteNull("heldHour");
            }
        }

        w.WriteEndObject();
    }

    /// <summary>Holds the sky at <paramref name="hour"/>; a negative hour lets the day run on.</summary>
    public static bool SetHour(Scene scene, float hour)
    {
        DayNightCycle? cycle = DayNightCycle.Of(scene);
        if (cycle == null)
        {
            return false;
        }

        if (hour < 0f)
        {
            cycle.Clock.Release();
        }
        else
        {
            cycle.Clock.Hold(hour);
        }

        // Refresh comes after the clock has changed, so that it works from the new state.
        cycle.Refresh();
        return true;
    }
}
