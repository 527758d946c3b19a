using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Holds its object at one world rotation whatever the parent does; the position still follows the parent.
/// Runs after every other late update so nothing turns it again before drawing.
/// </summary>
[ExecutionOrder(5000)]
public class KeepUpright : Behaviour
{
    /// <summary>Euler angles in degrees (roll, then pitch, then yaw).</summary>
    public Vector3 KeepRot = new(0f, 180f, 90f);

    public Quaternion WantedRot = Quaternion.Identity;

    protected override void Awake() => WantedRot = Rotation.Euler(KeepRot);

    protected override void LateUpdate() => Transform.Rotation = WantedRot;
}
