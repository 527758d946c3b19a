namespace Bluelight.Game.Vehicles;

/// <summary>Size, mass and suspension travel shared by a motorbike's two wheels.</summary>
public class WheelSetting
{
    public float Radius = 0.3f;

    public float Weight = 1000f;

    /// <summary>Suspension travel, metres.</summary>
    public float Distance = 0.2f;
}
