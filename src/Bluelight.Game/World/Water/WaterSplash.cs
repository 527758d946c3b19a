using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Water;

/// <summary>
/// The splash a vehicle throws up as it drives into water: a crown of droplets and a cloud of spray where it
/// meets the surface, bigger the faster it came. Particles live in the world, so the car wading on leaves them.
/// </summary>
public sealed class WaterSplash : Behaviour
{
    /// <summary>At this entry speed (m/s) and above the splash is full size.</summary>
    public const float FullSplashSpeed = 12f;

    public const int MaxDroplets = 90;

    public const int MaxSpray = 24;

    public ParticleSystem? Droplets;

    public ParticleSystem? Spray;

    private Rigidbody? _body;

    /// <summary>Splashes made since the vehicle was built.</summary>
    public int SplashCount { get; private set; }

    public Vector3 LastSplashPosition { get; private set; }

    /// <summary>Adds the splash to a vehicle: two particle systems that play only when it enters water.</summary>
    public static WaterSplash Attach(GameObject vehicle)
    {
        WaterSplash splash = vehicle.AddComponent<WaterSplash>();
        GameObject at = vehicle.CreateChild("Splash");
        at.Layer = vehicle.Layer;

        // The crown: droplets thrown up and out, falling back fast.
        splash.Droplets = System(at, "Droplets", MaxDroplets + 10, p =>
        {
            p.StartColor = new Color(0.86f, 0.94f, 1f, 0.95f);
            p.EndColor = new Color(0.95f, 0.98f, 1f, 0f);
            p.StartSize = 0.32f;
            p.EndSizeScale = 1.5f;
            p.StartLifetime = 1.1f;
            p.StartSpeed = 7.5f;
            p.SpreadAngle = 38f;
            p.ShapeRadius = 1.3f;
            p.GravityModifier = 1.2f;
            p.Drag = 0.4f;
        });

        // The spray: a low white cloud that spreads and thins out.
        splash.Spray = System(at, "Spray", MaxSpray + 6, p =>
        {
            p.StartColor = new Color(0.96f, 0.98f, 1f, 0.6f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.StartSize = 1.3f;
            p.EndSizeScale = 2.8f;
            p.StartLifetime = 1.5f;
            p.StartSpeed = 2.6f;
            p.SpreadAngle = 75f;
            p.ShapeRadius = 1.6f;
            p.GravityModifier = 0.12f;
            p.Drag = 1.6f;
        });
        return splash;
    }

    /// <summary>Throws the splash up at a point of the surface for an entry at <paramref name="speed"/> m/s.</summary>
    public void Splash(Vector3 surfacePoint, Vector3 velocity)
    {
        float k = Mathf.Clamp01(0.3f + (velocity.Length() / FullSplashSpeed));
        var carry = new Vector3(velocity.X, 0f, velocity.Z) * 0.3f;

        // Particles are not lit: the water they are made of is only as bright as the light around it.
        RenderSettings light = RenderSettings.Of(Scene);
        float bright = Math.Clamp(Brightness(light.AmbientSkyColor) + (0.8f * Brightness(light.SunColor)), 0.22f, 1f);
        Tint(Droplets, DropletColour, bright);
        Tint(Spray, SprayColour, bright);
        Emit(Droplets, surfacePoint, carry, (int)(MaxDroplets * k));
        Emit(Spray, surfacePoint, carry * 0.5f, (int)(MaxSpray * k));
        SplashCount++;
        LastSplashPosition = surfacePoint;
    }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    private static readonly Color DropletColour = new(0.86f, 0.94f, 1f, 0.95f);

    private static readonly Color SprayColour = new(0.96f, 0.98f, 1f, 0.6f);

    private static float Brightness(Color c) => (0.3f * c.R) + (0.55f * c.G) + (0.15f * c.B);

    private static void Tint(ParticleSystem? system, Color colour, float bright)
    {
        if (system != null)
        {
            system.StartColor = new Color(colour.R * bright, colour.G * bright, colour.B * bright, colour.A);
            system.EndColor = new Color(colour.R * bright, colour.G * bright, colour.B * bright, 0f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(WaterCollisionHandler.WaterTag))
        {
            return;
        }

        Vector3 p = Transform.Position;
        Splash(new Vector3(p.X, other.Bounds.Max.Y, p.Z), _body?.Velocity ?? Vector3.Zero);
    }

    private static void Emit(ParticleSystem? system, Vector3 at, Vector3 carry, int count)
    {
        if (system == null || count <= 0)
        {
            return;
        }

        // Particles leave along the object's forward: point it straight up.
        system.Transform.Position = at;
        system.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        system.StartVelocity = carry;
        system.Emit(count);
    }

    private static ParticleSystem System(GameObject parent, string name, int capacity, Action<ParticleSystem> setup)
    {
        GameObject go = parent.CreateChild(name);
        go.Layer = parent.Layer;
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.EmissionRate = 0f;
        p.Randomness = 0.45f;
        p.SimulateInWorldSpace = true;
        p.MaxParticles = capacity;
        setup(p);
        return p;
    }
}
