using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Sky;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Sits on a map's root: when the map is switched on it sets the scene's light, sky and fog and the wrap of
/// the world to this map's, so whichever map is active owns the look. With a day cycle in the scene the
/// cycle gives the hour; <see cref="TimeOfDay"/> is then where the day starts.
/// </summary>
public class MapSceneEnvironment : Behaviour
{
    public const float CityHour = 17.1f;

    public const float CoastHour = 13.2f;

    /// <summary>Night fog is this many times denser: the dark hides the distance (and the view ends nearer).</summary>
    public const float NightFogFactor = 1.6f;

    /// <summary>Hours of the day the sun stands at.</summary>
    public float TimeOfDay = 17.2f;

    public float FogDensity = 0.0016f;

    public float SunIntensity = 1f;

    public Color? SkyTint;

    public Color? AmbientTint;

    public bool Wraps;

    public float WrapSize = 4496f;

    protected override void OnEnable()
    {
        Apply();
        DayNightCycle.Of(Scene)?.Use(this);
    }

    protected override void OnDisable() => DayNightCycle.Of(Scene)?.Leave(this);

    /// <summary>Writes the settings into the scene (also callable by hand, e.g. by a preview).</summary>
    public void Apply()
    {
        ApplyHour(TimeOfDay);
        var wrap = WorldWrap.Of(Scene);
        wrap.Enabled = Wraps;
        wrap.Size = WrapSize;
        wrap.Center = Vector2.Zero;
    }

    /// <summary>The light, sky and fog of an hour; the map's tints fade out towards the night.</summary>
    public void ApplyHour(float hours)
    {
        var s = RenderSettings.Of(Scene);
        s.ApplyTimeOfDay(hours);
        var day = s.Daylight;
        s.FogEnabled = true;
        // Thickened after the slow renderer's floor, so the night view ends nearer on every tier.
        s.FogDensity = MathF.Max(FogDensity, s.FogDensityFloor) * (NightFogFactor + ((1f - NightFogFactor) * day));
        s.SunIntensity = SunIntensity;
        if (SkyTint is Color sky)
        {
            s.SkyColor = Color.Lerp(s.SkyColor, sky, day * (1f - s.Warmth));
        }
        if (AmbientTint is Color amb)
        {
            s.AmbientSkyColor = Color.Lerp(s.AmbientSkyColor, amb, day);
        }
    }

    /// <summary>Late afternoon over the city: a warm low sun, blue sky, a light haze.</summary>
    public static void City(MapSceneEnvironment e, float size)
    {
        e.TimeOfDay = CityHour;
        e.FogDensity = 0.002f;
        e.SunIntensity = 1.05f;
        e.SkyTint = new Color(0.32f, 0.5f, 0.8f);
        e.Wraps = true;
        e.WrapSize = size;
    }

    /// <summary>A bright day on the coast: high sun, clear air.</summary>
    public static void Coast(MapSceneEnvironment e)
    {
        e.TimeOfDay = CoastHour;
        e.FogDensity = 0.0016f;
        e.SunIntensity = 1f;
        e.SkyTint = new Color(0.28f, 0.52f, 0.86f);
        e.Wraps = false;
    }
}
