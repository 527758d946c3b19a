using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Marks the root of a built civilian car and keeps the parts other components bind to. A cheap (visual-only) car
/// has none of the physical parts: no wheel nodes, probe, pull-over target, smoke, colliders or card.
/// </summary>
public sealed class CivilianCarModel : Component
{
    public CivilianCarKind Kind { get; internal set; }

    /// <summary>Paint index, wrapped into the kind's palette.</summary>
    public int Colour { get; internal set; }

    public CivilianCarProfile Profile { get; internal set; } = CivilianCarCatalog.Get(CivilianCarKind.Saloon);

    public bool IsPhysical { get; internal set; }

    /// <summary>The number plate's text.</summary>
    public string Plate { get; internal set; } = string.Empty;

    /// <summary>Wheel nodes, hub-centred, axle along x: FR, FL, BR, BL, then BR2, BL2 on six-wheel bodies.</summary>
    public Transform[] Wheels { get; internal set; } = Array.Empty<Transform>();

    public float WheelRadius => Profile.WheelRadius;

    public CivilianCarLights Lights { get; internal set; } = null!;

    /// <summary>Lit hazard lenses and an empty node standing for their unlit look (always in the body).</summary>
    public GameObject? HazardsOn { get; internal set; }

    public GameObject? HazardsOff { get; internal set; }

    public TextMesh? PlateText { get; internal set; }

    /// <summary>Obstacle probe origin ("RayC"), just ahead of the front bumper.</summary>
    public Transform? Probe { get; internal set; }

    /// <summary>Pull-over target ("PUPOSE"); its one child is the final parking spot.</summary>
    public Transform? PullOverTarget { get; internal set; }

    /// <summary>Wreck smoke ("FX_SM"): its node is inactive; activating it starts the smoke.</summary>
    public ParticleSystem? Smoke { get; internal set; }

    /// <summary>Box colliders on the root itself (layer 15).</summary>
    public List<BoxCollider> BodyColliders { get; } = new();

    public ScannerCardView? Card { get; internal set; }
}
