namespace Bluelight.Game.World.Models;

/// <summary>
/// The figures of one police vehicle model, shared by the model builder, the vehicle physics and the
/// garage bars. Lengths in metres, the model's origin on the ground below the middle of the body, +z forward.
/// </summary>
/// <param name="Id">Vehicle id, the index in the vehicle manager's list.</param>
/// <param name="Name">Display name (garage, dashboard).</param>
/// <param name="Kind">Patrol car or motorbike.</param>
/// <param name="Mass">Kilograms, with the driver.</param>
/// <param name="FrontAxleZ">Front wheel centres along z (the front wheel of a bike).</param>
/// <param name="RearAxleZ">Rear wheel centres along z.</param>
/// <param name="Track">Distance between the left and right wheel centres; 0 for a bike.</param>
/// <param name="WheelRadius">Outer tyre radius.</param>
/// <param name="TyreWidth">Tyre tread width.</param>
/// <param name="RideHeight">Ground clearance of the body's sills with the suspension at rest.</param>
/// <param name="CentreOfMassHeight">Suggested height of the centre of mass above the ground.</param>
/// <param name="Length">Body length, bumper to bumper.</param>
/// <param name="Width">Body width without mirrors.</param>
/// <param name="Height">Height to the roof (light bar excluded) or the top of the screen.</param>
/// <param name="DriveForce">Maximum drive force at the wheels, newtons (also the garage's acceleration bar).</param>
/// <param name="TopSpeed">Maximum forward speed, metres per second (also the garage's speed bar).</param>
/// <param name="Strength">Body strength: impact deformation is divided by 1.5 × this.</param>
public sealed record PoliceVehicleProfile(
    int Id,
    string Name,
    PoliceVehicleKind Kind,
    float Mass,
    float FrontAxleZ,
    float RearAxleZ,
    float Track,
    float WheelRadius,
    float TyreWidth,
    float RideHeight,
    float CentreOfMassHeight,
    float Length,
    float Width,
    float Height,
    float DriveForce,
    float TopSpeed,
    float Strength)
{
    /// <summary>Distance between the axles.</summary>
    public float Wheelbase => FrontAxleZ - RearAxleZ;

    /// <summary>Top speed in miles per hour, for notes and the garage.</summary>
    public float TopSpeedMph => TopSpeed * 2.23694f;

    public bool IsMotorbike => Kind == PoliceVehicleKind.Motorbike;
}
