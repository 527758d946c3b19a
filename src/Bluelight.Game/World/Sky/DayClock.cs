using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Sky;

/// <summary>
/// The hour of the game's day, advanced by game time (it stands still while the game is paused). A fixed
/// hour from the settings stops it; a held hour (a script's test aid) wins over both until released.
/// </summary>
public sealed class DayClock
{
    /// <summary>Real seconds of one in-game day: 24 minutes, an hour a minute.</summary>
    public const float DefaultDaySeconds = 1440f;

    private float _runningHour;
    private float _daySeconds = DefaultDaySeconds;

    public DayClock(float startHour = 12f)
    {
        _runningHour = Mathf.Repeat(ValidOr(startHour, 12f), 24f);
    }

    public float DaySeconds
    {
        get => _daySeconds;
        set => _daySeconds = float.IsFinite(value) && value > 1f ? value : DefaultDaySeconds;
    }

    /// <summary>The hour the settings fix the sky at, or null while the day runs.</summary>
    public float? FixedHour { get; private set; }

    /// <summary>The hour a script holds the sky at, or null.</summary>
    public float? HeldHour { get; private set; }

    /// <summary>Hours 0..24 the sky shows now.</summary>
    public float Hour => HeldHour ?? FixedHour ?? _runningHour;

    public bool IsRunning => HeldHour == null && FixedHour == null;

    public DayPhase Phase => PhaseAt(Hour);

    /// <summary>Moves the running day on by <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        if (!IsRunning || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }

        _runningHour = Mathf.Repeat(_runningHour + (seconds * 24f / _daySeconds), 24f);
    }

    /// <summary>Sets where the running day is (the fixed or held hour, if any, still shows).</summary>
    public void SetRunningHour(float hour) => _runningHour = Mathf.Repeat(ValidOr(hour, _runningHour), 24f);

    /// <summary>Fixes the hour; null lets the day run on from the hour it was fixed at (no jump in the sky).</summary>
    public void SetFixedHour(float? hour)
    {
        if (hour == null && FixedHour is float was)
        {
            _runningHour = was;
        }

        FixedHour = hour is float h && float.IsFinite(h) ? Mathf.Repeat(h, 24f) : null;
    }

    /// <summary>Holds the sky at an hour; <see cref="Release"/> lets the day run on from there.</summary>
    public void Hold(float hour)
    {
        if (float.IsFinite(hour))
        {
            HeldHour = Mathf.Repeat(hour, 24f);
        }
    }

    public void Release()
    {
        if (HeldHour is float h)
        {
            _runningHour = h;
        }

        HeldHour = null;
    }

    /// <summary>
    /// Night while the sun gives no light, dawn and dusk while it is low and warm or still rising out of the
    /// night, day otherwise.
    /// </summary>
    public static DayPhase PhaseAt(float hour)
    {
        float daylight = RenderSettings.DaylightAt(hour);
        if (daylight < 0.05f)
        {
            return DayPhase.Night;
        }

        if (daylight < 0.999f || RenderSettings.WarmthAt(hour) >= 0.3f)
        {
            return Mathf.Repeat(hour, 24f) < 12f ? DayPhase.Dawn : DayPhase.Dusk;
        }

        return DayPhase.Day;
    }

    /// <summary>Street lamps, windows and vehicle lamps are on below this much daylight.</summary>
    public const float LightsOnBelow = 0.75f;

    public static bool LightsOnAt(float hour) => RenderSettings.DaylightAt(hour) < LightsOnBelow;

    private static float ValidOr(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
