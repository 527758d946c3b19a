namespace Bluelight.Game.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout
{
    RearWheel = 0,
    AllWheel = 1,
}
