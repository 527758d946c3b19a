/*
 * Holds the bone nodes that RiderAnimator poses and RiderRagdoll gives bodies and joints. Both
 * test IsComplete before using them, so one missing bone stops both.
 */
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>The rider's skeleton, each bone the parent of the next along a limb.</summary>
public class RiderBones
{
    /// <summary>
    /// Its parent serves as the rider root, in whose space RiderAnimator works out the resting
    /// hands and feet.
    /// </summary>
    public Transform? Pelvis;
    public Transform? Spine;
    public Transform? Head;
    public Transform? UpperArmL;
    public Transform? ForearmL;
    public Transform? HandL;
    public Transform? UpperArmR;
    public Transform? ForearmR;
    public Transform? HandR;
    public Transform? ThighL;
    public Transform? ShinL;
    public Transform? FootL;
    public Transform? ThighR;
    public Transform? ShinR;
    public Transform? FootR;

    /// <summary>Every bone, pelvis first, parents before children.</summary>
    public Transform?[] All => new[] { Pelvis, Spine, Head, UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR, ThighL, ShinL, FootL, ThighR, ShinR, FootR };

    /// <summary>
    /// RiderAnimator captures the rest pose once, when this first holds, so bones assigned later
    /// are not picked up there.
    /// </summary>
    public bool IsComplete
        => Pelvis != null && Spine != null && Head != null && UpperArmL != null && ForearmL != null && HandL != null
            && UpperArmR != null && ForearmR != null && HandR != null && ThighL != null && ShinL != null && FootL != null
            && ThighR != null && ShinR != null && FootR != null;
}
