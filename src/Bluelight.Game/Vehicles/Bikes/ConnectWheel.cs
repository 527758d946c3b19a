using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>The spinning wheel models and the axle nodes the suspension moves.</summary>
public class ConnectWheel
{
    public Transform? WheelFront;

    public Transform? WheelBack;

    public Transform? AxleFront;

    public Transform? AxleBack;
}
