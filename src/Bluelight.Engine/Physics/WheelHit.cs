using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>A wheel's contact with the ground.</summary>
public struct WheelHit
{
    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    /// <summary>The rolling direction on the ground plane.</summary>
    public Vector3 ForwardDir { get; internal set; }

    /// <summary>Sideways (right) on the ground plane.</summary>
    public Vector3 SidewaysDir { get; internal set; }

    /// <summary>Suspension force in newtons (the tyre's load).</summary>
    public float Force { get; internal set; }

    /// <summary>Slip in the rolling direction: negative when the wheel spins faster than the ground passes (driving), positive when braking.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Sideways slip: the sideways sliding speed over the rolling speed (positive to the right).</summary>
    public float SidewaysSlip { get; internal set; }

    public Collider? Collider { get; internal set; }
}
