namespace Bluelight.Game.World.Models;

/// <summary>
/// The six police vehicles, ids 0 to 5: four patrol cars and two motorbikes. The figures are the
/// starting point for the vehicle physics; the garage bars show <see cref="PoliceVehicleProfile.DriveForce"/>
/// and <see cref="PoliceVehicleProfile.TopSpeed"/>.
/// </summary>
public static class PoliceVehicleCatalog
{
    public const int Count = 6;

    /// <summary>Garage acceleration bar: drive force at a full bar, newtons.</summary>
    public const float AccelBarMaxForce = 12000f;

    /// <summary>Garage speed bar: top speed at a full bar, metres per second.</summary>
    public const float SpeedBarMaxSpeed = 75f;

    private static readonly PoliceVehicleProfile[] Specs =
    {
        new(0, "Patrol Sedan", PoliceVehicleKind.PatrolCar, Mass: 1800f, FrontAxleZ: 1.45f, RearAxleZ: -1.50f, Track: 1.60f,
            WheelRadius: 0.36f, TyreWidth: 0.245f, RideHeight: 0.17f, CentreOfMassHeight: 0.50f,
            Length: 5.00f, Width: 1.90f, Height: 1.48f, DriveForce: 9000f, TopSpeed: 58f, Strength: 1.0f),
        new(1, "Interceptor", PoliceVehicleKind.PatrolCar, Mass: 1700f, FrontAxleZ: 1.42f, RearAxleZ: -1.43f, Track: 1.64f,
            WheelRadius: 0.36f, TyreWidth: 0.275f, RideHeight: 0.14f, CentreOfMassHeight: 0.45f,
            Length: 4.85f, Width: 1.95f, Height: 1.36f, DriveForce: 11500f, TopSpeed: 69f, Strength: 0.9f),
        new(2, "Patrol SUV", PoliceVehicleKind.PatrolCar, Mass: 2250f, FrontAxleZ: 1.50f, RearAxleZ: -1.50f, Track: 1.72f,
            WheelRadius: 0.40f, TyreWidth: 0.265f, RideHeight: 0.24f, CentreOfMassHeight: 0.65f,
            Length: 5.05f, Width: 2.00f, Height: 1.82f, DriveForce: 10500f, TopSpeed: 54f, Strength: 1.4f),
        new(3, "Unmarked Cruiser", PoliceVehicleKind.PatrolCar, Mass: 1750f, FrontAxleZ: 1.42f, RearAxleZ: -1.48f, Track: 1.60f,
            WheelRadius: 0.36f, TyreWidth: 0.245f, RideHeight: 0.16f, CentreOfMassHeight: 0.50f,
            Length: 4.95f, Width: 1.88f, Height: 1.46f, DriveForce: 10000f, TopSpeed: 63f, Strength: 1.0f),
        new(4, "Police Bike", PoliceVehicleKind.Motorbike, Mass: 330f, FrontAxleZ: 0.78f, RearAxleZ: -0.74f, Track: 0f,
            WheelRadius: 0.32f, TyreWidth: 0.16f, RideHeight: 0.15f, CentreOfMassHeight: 0.65f,
            Length: 2.35f, Width: 0.95f, Height: 1.45f, DriveForce: 3200f, TopSpeed: 55f, Strength: 0.6f),
        new(5, "Sport Bike", PoliceVehicleKind.Motorbike, Mass: 280f, FrontAxleZ: 0.72f, RearAxleZ: -0.70f, Track: 0f,
            WheelRadius: 0.31f, TyreWidth: 0.18f, RideHeight: 0.13f, CentreOfMassHeight: 0.60f,
            Length: 2.10f, Width: 0.75f, Height: 1.15f, DriveForce: 3600f, TopSpeed: 72f, Strength: 0.5f),
    };

    private static readonly PoliceCarStyle[] CarStyles =
    {
        new(BonnetFrontY: 0.84f, BeltY: 0.98f, BootY: 1.00f, ScreenBaseZ: 0.70f, RoofFrontZ: -0.02f, RoofRearZ: -1.02f,
            RearScreenBaseZ: -1.62f, RoofInset: 0.21f, PillarZ: new[] { -0.30f }, PoliceLivery.BlackAndWhite,
            PoliceLightKind.RoofBar, PushBar: true, RoofRails: false, SpotLamp: true, SideText: "POLICE", FourDoor: true),
        new(BonnetFrontY: 0.76f, BeltY: 0.92f, BootY: 0.95f, ScreenBaseZ: 0.55f, RoofFrontZ: -0.22f, RoofRearZ: -0.98f,
            RearScreenBaseZ: -1.95f, RoofInset: 0.24f, PillarZ: new[] { -0.45f }, PoliceLivery.HighwayStripe,
            PoliceLightKind.SlimBar, PushBar: false, RoofRails: false, SpotLamp: false, SideText: "POLICE", FourDoor: false),
        new(BonnetFrontY: 1.04f, BeltY: 1.16f, BootY: 1.16f, ScreenBaseZ: 1.02f, RoofFrontZ: 0.38f, RoofRearZ: -2.30f,
            RearScreenBaseZ: -2.44f, RoofInset: 0.12f, PillarZ: new[] { -0.20f, -1.35f }, PoliceLivery.Battenburg,
            PoliceLightKind.RoofBar, PushBar: true, RoofRails: true, SpotLamp: false, SideText: "POLICE", FourDoor: false),
        new(BonnetFrontY: 0.82f, BeltY: 0.96f, BootY: 0.99f, ScreenBaseZ: 0.76f, RoofFrontZ: 0.02f, RoofRearZ: -1.00f,
            RearScreenBaseZ: -1.58f, RoofInset: 0.20f, PillarZ: new[] { -0.28f }, PoliceLivery.Unmarked,
            PoliceLightKind.Hidden, PushBar: false, RoofRails: false, SpotLamp: true, SideText: "", FourDoor: true),
    };

    private static readonly PoliceBikeStyle[] BikeStyles =
    {
        new(Touring: true, PoliceLivery.BikeChequer, SeatY: 0.82f, ScreenTopY: 1.45f),
        new(Touring: false, PoliceLivery.BikeSport, SeatY: 0.84f, ScreenTopY: 1.12f),
    };

    /// <summary>The figures of vehicle <paramref name="id"/>, or null for an id outside 0..5.</summary>
    public static PoliceVehicleProfile? Get(int id) => (uint)id < (uint)Specs.Length ? Specs[id] : null;

    /// <summary>The body shape of a patrol car, or null for a motorbike or an unknown id.</summary>
    public static PoliceCarStyle? CarStyle(int id) => (uint)id < (uint)CarStyles.Length ? CarStyles[id] : null;

    /// <summary>The build of a motorbike (ids 4 and 5), or null.</summary>
    public static PoliceBikeStyle? BikeStyle(int id)
    {
        int i = id - CarStyles.Length;
        return (uint)i < (uint)BikeStyles.Length ? BikeStyles[i] : null;
    }
}
