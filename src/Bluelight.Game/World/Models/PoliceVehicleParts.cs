using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// What <see cref="PoliceVehicleFactory.Build"/> made: the container (where the rigid body, wheel
/// colliders and car physics go) and the parts other components bind to.
/// </summary>
public sealed class PoliceVehicleParts
{
    public PoliceVehicleParts(PoliceVehicleProfile profile, GameObject container, Transform model)
    {
        Profile = profile;
        Container = container;
        Model = model;
    }

    public PoliceVehicleProfile Profile { get; }

    /// <summary>Root of the vehicle; its own box colliders are the body and ram colliders.</summary>
    public GameObject Container { get; }

    /// <summary>The visual model under the container (identity pose).</summary>
    public Transform Model { get; }

    /// <summary>Painted body meshes: the ones impact deformation bends and repair restores.</summary>
    public List<MeshRenderer> BodyRenderers { get; } = new();

    /// <summary>Wheel nodes, centred on the hub, x = axle: cars FL, FR, RL, RR; bikes front, rear.</summary>
    public List<Transform> Wheels { get; } = new();

    /// <summary>The steering wheel (car; turns about its local z) or the handlebars (bike; turn about local y).</summary>
    public Transform? SteeringWheel { get; set; }

    public Transform? Camera3rdPersonTransform { get; set; }

    public Transform? Camera1stPersonTransform { get; set; }

    /// <summary>The scanner's detector node ahead of the vehicle; its trigger volume is off until the scanner exists.</summary>
    public GameObject? ANPRDetector { get; set; }

    public BoxCollider? ScannerVolume { get; set; }

    /// <summary>Box colliders on the container itself: the body's collision and the rams.</summary>
    public List<BoxCollider> BodyColliders { get; } = new();

    public SirenHandler? Siren { get; set; }

    /// <summary>The driver or rider figure.</summary>
    public GameObject? Driver { get; set; }

    /// <summary>Shoulder nodes of the figure (left, right), each holding the upper arm, forearm and hand.</summary>
    public List<Transform> DriverArms { get; } = new();

    public GameObject? HeadLights { get; set; }

    public GameObject? TailLights { get; set; }
}
