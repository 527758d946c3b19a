using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Sits on a map's root: when the map is switched on it sets the scene's light, sky and fog and the wrap of
/// the world to this map's, so whichever map is active owns the look.
/// </summary>
public class MapSceneEnvironment : Behaviour
{
    /// <summary>Hours of the day the sun stands at.</summary>
    public float TimeOfDay = 17.2f;

    public float FogDensity = 0.0016f;

    public float SunIntensity = 1f;

    public Color? SkyTint;

    public Color? AmbientTint;

    public bool Wraps;

    public float WrapSize = 4496f;

    protected override void OnEnable() => Apply();

    /// <summary>Writes the settings into the scene (also callable by hand, e.g. by a preview).</summary>
    public void Apply()
    {
        var s = RenderSettings.Of(Scene);
        s.ApplyTimeOfDay(TimeOfDay);
        s.FogEnabled = true;
        s.FogDensity = FogDensity;
        s.SunIntensity = SunIntensity;
        if (SkyTint is Color sky)
        {
            s.SkyColor = sky;
        }
        if (AmbientTint is Color amb)
        {
            s.AmbientSkyColor = amb;
        }
        var wrap = WorldWrap.Of(Scene);
        wrap.Enabled = Wraps;
        wrap.Size = WrapSize;
        wrap.Center = Vector2.Zero;
    }

    /// <summary>Late afternoon over the city: a warm low sun, blue sky, a light haze.</summary>
    public static void City(MapSceneEnvironment e, float size)
    {
        e.TimeOfDay = 17.1f;
        e.FogDensity = 0.002f;
        e.SunIntensity = 1.05f;
        e.SkyTint = new Color(0.32f, 0.5f, 0.8f);
        e.Wraps = true;
        e.WrapSize = size;
    }

    /// <summary>A bright day on the coast: high sun, clear air.</summary>
    public static void Coast(MapSceneEnvironment e)
    {
        e.TimeOfDay = 13.2f;
        e.FogDensity = 0.0016f;
        e.SunIntensity = 1f;
        e.SkyTint = new Color(0.28f, 0.52f, 0.86f);
        e.Wraps = false;
    }
}
