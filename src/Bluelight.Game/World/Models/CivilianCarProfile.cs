namespace Bluelight.Game.World.Models;

/// <summary>
/// The measurements of one civilian body, metres, in the model's frame (x right, y up, z forward, origin on the
/// ground under the middle of the body). <see cref="RearAxle2Z"/> is zero on four-wheel bodies.
/// <see cref="CabRearZ"/> ends the glass of vans, pickups and trucks.
/// </summary>
public sealed record CivilianCarProfile(
    CivilianCarKind Kind,
    string Name,
    CivilianBodyForm Form,
    float Length,
    float Width,
    float Height,
    float WheelRadius,
    float TyreWidth,
    float Track,
    float FrontAxleZ,
    float RearAxleZ,
    float RearAxle2Z,
    float Clearance,
    float BonnetFrontY,
    float BeltY,
    float BootY,
    float ScreenBaseZ,
    float RoofFrontZ,
    float RoofRearZ,
    float RearScreenBaseZ,
    float RoofInset,
    float CabRearZ,
    float[] PillarZ)
{
    public bool SixWheels => RearAxle2Z != 0f;

    public float FrontZ => Length * 0.5f;

    public float RearZ => -Length * 0.5f;
}
