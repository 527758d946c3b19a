using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>Where the rider's hands and feet are pinned: nodes on the bike.</summary>
public class IKPointsClass
{
    public Transform? RightHand;

    public Transform? LeftHand;

    public Transform? RightFoot;

    public Transform? LeftFoot;
}
