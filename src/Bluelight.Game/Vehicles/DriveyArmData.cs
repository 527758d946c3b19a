/*
 * Stores an arm segment's rest rotations relative to the rig, so later vehicle turns don't
 * invalidate them.
 */
using System.Numerics;

namespace Bluelight.Game.Vehicles;

/// <summary>One arm segment's rest measurements.</summary>
public class DriveyArmData
{
    public Quaternion originalArmQuat = Quaternion.Identity;

    public Quaternion originalStartRotation = Quaternion.Identity;

    public Vector3 currentArmVector;
}
