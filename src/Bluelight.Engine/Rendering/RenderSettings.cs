using System.Numerics;
using Bluelight.Engine.Maths;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// The scene's lighting and atmosphere: sun, sky-and-ground ambient, exp² fog and the sky gradient.
/// Fog should match the sky's horizon colour so distant geometry fades into the sky without a seam.
/// </summary>
public sealed class RenderSettings
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.48f));

    public RenderSettings()
    {
        ApplyTimeOfDay(14f);
    }

    /// <summary>Direction the sunlight travels (pointing down into the ground), unit length.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set
        {
            float len = value.Length();
            if (len > 1e-6f && float.IsFinite(len))
            {
                _sunDirection = value / len;
            }
        }
    }

    public Color SunColor { get; set; }

    /// <summary>
    /// Something opaque covers the whole view (a loading screen): the host draws no world under it, so those
    /// frames cost only the interface.
    /// </summary>
    public bool WorldCovered { get; set; }

    public float SunIntensity { get; set; } = 1f;

    /// <summary>Ambient light from above (faces pointing up get this).</summary>
    public Color AmbientSkyColor { get; set; }

    /// <summary>Ambient light bounced from the ground (faces pointing down get this).</summary>
    public Color AmbientGroundColor { get; set; }

    public float AmbientIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; }

    /// <summary>exp² fog: visibility = exp(−(distance × density)²).</summary>
    public float FogDensity
    {
        get => MathF.Max(_fogDensity, FogDensityFloor);
        set => _fogDensity = value;
    }

    /// <summary>
    /// The least haze whatever a map asks for: a slow renderer sets it so the view, and the work, end nearer.
    /// </summary>
    public float FogDensityFloor { get; set; }

    /// <summary>Sky colour straight up.</summary>
    public Color SkyColor { get; set; }

    /// <summary>Sky colour at the horizon (normally the fog colour).</summary>
    public Color SkyHorizonColor { get; set; }

    /// <summary>Hours 0..24 last given to <see cref="ApplyTimeOfDay"/>.</summary>
    public float TimeOfDay { get; private set; }

    /// <summary>0 at night, 1 in full daylight, for the hour last given to <see cref="ApplyTimeOfDay"/>.</summary>
    public float Daylight { get; private set; }

    /// <summary>0..1: how low and warm the sun stands (sunrise and sunset), for the last hour applied.</summary>
    public float Warmth { get; private set; }

    /// <summary>Longest step a particle system simulates at once; longer frames are split.</summary>
    public float MaximumParticleTimeStep { get; set; } = 1f / 30f;

    /// <summary>Beyond this distance fog hides everything (99.5 % fog), so nothing there needs drawing.</summary>
    private float _fogDensity = 0.0014f;

    public float FogCullDistance => FogEnabled && FogDensity > 0f ? 2.302f / FogDensity : float.PositiveInfinity;

    /// <summary>
    /// Sets sun, ambient, fog and sky for a time of day (hours): low warm sun in the morning and
    /// evening, deep blue night with a faint moon, bright neutral noon.
    /// </summary>
    public void ApplyTimeOfDay(float hours)
    {
        hours = Mathf.Repeat(hours, 24f);
        TimeOfDay = hours;

        float elevation = SunElevationAt(hours);
        float azimuth = ((hours - 13f) / 12f * MathF.PI) + 0.6f;
        float day = DaylightAt(hours);
        float low = WarmthAt(hours);
        Daylight = day;
        Warmth = low;

        float elevAngle = MathF.Max(elevation, 0.18f) * 1.1f;          // the moon stands in for the sun at night
        var toSun = new Vector3(MathF.Sin(azimuth) * MathF.Cos(elevAngle), MathF.Sin(elevAngle), MathF.Cos(azimuth) * MathF.Cos(elevAngle));
        SunDirection = -toSun;

        var noonSun = new Color(1.0f, 0.96f, 0.88f);
        var lowSun = new Color(1.0f, 0.62f, 0.36f);
        var moon = new Color(0.20f, 0.24f, 0.34f);
        SunColor = Color.Lerp(moon, Color.Lerp(noonSun, lowSun, low), day) * (0.35f + (0.65f * day));
        SunColor = SunColor.WithAlpha(1f);

        var daySky = new Color(0.30f, 0.50f, 0.82f);
        var dayHorizon = new Color(0.70f, 0.79f, 0.88f);
        var duskHorizon = new Color(0.86f, 0.62f, 0.46f);
        var nightSky = new Color(0.015f, 0.025f, 0.06f);
        var nightHorizon = new Color(0.06f, 0.08f, 0.14f);
        SkyColor = Color.Lerp(nightSky, Color.Lerp(daySky, new Color(0.36f, 0.42f, 0.62f), low), day);
        // The afterglow peaks just after sunset and lingers into the first dark, so dusk reads as dusk.
        float glow = Mathf.Clamp01(1f - (MathF.Abs(elevation + 0.03f) / 0.2f));
        SkyHorizonColor = Color.Lerp(Color.Lerp(nightHorizon, Color.Lerp(dayHorizon, duskHorizon, low), day), (duskHorizon * (0.55f + (0.45f * day))).WithAlpha(1f), glow * 0.8f);
        FogColor = SkyHorizonColor;

        // Night keeps a cold moonlit ambient bright enough to read the streets without any lamp.
        AmbientSkyColor = Color.Lerp(new Color(0.13f, 0.16f, 0.26f), Color.Lerp(new Color(0.50f, 0.56f, 0.66f), new Color(0.46f, 0.42f, 0.48f), low), day);
        AmbientGroundColor = Color.Lerp(new Color(0.06f, 0.06f, 0.08f), new Color(0.30f, 0.28f, 0.25f), day);
    }

    /// <summary>Sine of the sun's height over the horizon: peaks at 13:00, below the horizon from about 19:00 to 7:00.</summary>
    public static float SunElevationAt(float hours) => MathF.Sin((Mathf.Repeat(hours, 24f) - 7f) / 12f * MathF.PI);

    /// <summary>0 at night, 1 in daylight; the twilight runs from a little before sunset to about half an hour after.</summary>
    public static float DaylightAt(float hours) => Mathf.Clamp01((SunElevationAt(hours) + 0.12f) / 0.35f);

    /// <summary>0..1: the low warm sun of sunrise and sunset (0 at noon and at night).</summary>
    public static float WarmthAt(float hours)
        => Mathf.Clamp01(1f - (MathF.Abs(SunElevationAt(hours)) / 0.45f)) * DaylightAt(hours);

    /// <summary>The scene's settings, created with a clear afternoon when first asked for.</summary>
    public static RenderSettings Of(Scene.Scene scene)
    {
        RenderSettings? s = scene.Services.Get<RenderSettings>();
        if (s == null)
        {
            s = new RenderSettings();
            scene.Services.Set(s);
        }

        return s;
    }
}
