/*
 * Holds the measurements that give each civilian body its shape, one table row per kind, and hands
 * a row out through Get. CivilianCarBuilder takes object names, collider sizes and the smoke
 * position from a row, and CivilianBodyShape derives the body's outline from the same numbers. A
 * changed value therefore moves the drawn shape and the colliders together. Heights are measured
 * upwards from the ground, and z runs from positive at the front to negative at the rear.
 */
namespace Bluelight.Game.World.Models;

/// <summary>
/// The eight civilian bodies. Object names carry the words the traffic and policing rules read from a car's name:
/// <list type="table">
/// <item><term>Civ_vesta_saloon</term><description>chase tier 3, health 100, any car licence</description></item>
/// <item><term>Civ_fiat_hatch</term><description>tier 2, health 80, any car licence</description></item>
/// <item><term>Civ_soul_estate</term><description>tier 3, health 100, any car licence</description></item>
/// <item><term>Civ_fury_coupe</term><description>tier 3, health 150, any car licence</description></item>
/// <item><term>Civ_furgao_van</term><description>tier 2, health 150, goods licence (C..DE)</description></item>
/// <item><term>Civ_tempra_pickup</term><description>tier 3, health 100, any car licence</description></item>
/// <item><term>Civ_truck_box</term><description>tier 2, health 150, goods licence (C..DE)</description></item>
/// <item><term>Civ_bus_city</term><description>tier 1, health 100, bus licence (D, DE), bus driver</description></item>
/// </list>
/// </summary>
public static class CivilianCarCatalog
{
    /// <summary>
    /// Must equal the number of rows in Profiles, because Get clamps to Count - 1. A row added
    /// without raising this can't be reached, and a Count above the number of rows lets Get index
    /// past the end of the array.
    /// </summary>
    public const int Count = 8;

    /// <summary>
    /// Row order must follow the numeric values of CivilianCarKind, since Get goes by position and
    /// does not look at the kind written in the row. In each row ScreenBaseZ, RoofFrontZ, RoofRearZ
    /// and RearScreenBaseZ run from front to back in falling order. The builder subtracts rear from
    /// front for the cabin collider, so swapping them could give a negative size. A CabRearZ of 0
    /// means no cab line to CivilianBodyShape.Stations, so a real cab rear can't sit at exactly 0.
    /// </summary>
    private static readonly CivilianCarProfile[] Profiles =
    {
        new(CivilianCarKind.Saloon, "Civ_vesta_saloon", CivilianBodyForm.Car, Length: 4.6f, Width: 1.8f, Height: 1.46f,
            WheelRadius: 0.32f, TyreWidth: 0.21f, Track: 1.54f, FrontAxleZ: 1.36f, RearAxleZ: -1.32f, RearAxle2Z: 0f,
            Clearance: 0.16f, BonnetFrontY: 0.8f, BeltY: 0.96f, BootY: 0.98f, ScreenBaseZ: 0.72f, RoofFrontZ: 0.02f,
            RoofRearZ: -0.95f, RearScreenBaseZ: -1.5f, RoofInset: 0.2f, CabRearZ: 0f, PillarZ: new[] { -0.32f }),
        new(CivilianCarKind.Hatchback, "Civ_fiat_hatch", CivilianBodyForm.Car, Length: 3.9f, Width: 1.7f, Height: 1.5f,
            WheelRadius: 0.3f, TyreWidth: 0.19f, Track: 1.46f, FrontAxleZ: 1.22f, RearAxleZ: -1.18f, RearAxle2Z: 0f,
            Clearance: 0.15f, BonnetFrontY: 0.8f, BeltY: 0.95f, BootY: 0.95f, ScreenBaseZ: 0.85f, RoofFrontZ: 0.2f,
            RoofRearZ: -1.6f, RearScreenBaseZ: -1.86f, RoofInset: 0.18f, CabRearZ: 0f, PillarZ: new[] { -0.3f }),
        new(CivilianCarKind.Estate, "Civ_soul_estate", CivilianBodyForm.Car, Length: 4.75f, Width: 1.82f, Height: 1.52f,
            WheelRadius: 0.33f, TyreWidth: 0.215f, Track: 1.56f, FrontAxleZ: 1.42f, RearAxleZ: -1.38f, RearAxle2Z: 0f,
            Clearance: 0.17f, BonnetFrontY: 0.8f, BeltY: 0.98f, BootY: 0.98f, ScreenBaseZ: 0.8f, RoofFrontZ: 0.1f,
            RoofRearZ: -2.12f, RearScreenBaseZ: -2.3f, RoofInset: 0.18f, CabRearZ: 0f, PillarZ: new[] { -0.3f, -1.4f }),
        new(CivilianCarKind.Coupe, "Civ_fury_coupe", CivilianBodyForm.Car, Length: 4.5f, Width: 1.86f, Height: 1.32f,
            WheelRadius: 0.33f, TyreWidth: 0.245f, Track: 1.58f, FrontAxleZ: 1.4f, RearAxleZ: -1.3f, RearAxle2Z: 0f,
            Clearance: 0.13f, BonnetFrontY: 0.72f, BeltY: 0.9f, BootY: 0.94f, ScreenBaseZ: 0.55f, RoofFrontZ: -0.28f,
            RoofRearZ: -0.95f, RearScreenBaseZ: -1.78f, RoofInset: 0.25f, CabRearZ: 0f, PillarZ: new[] { -0.75f }),
        new(CivilianCarKind.Van, "Civ_furgao_van", CivilianBodyForm.Van, Length: 5.0f, Width: 1.96f, Height: 2.25f,
            WheelRadius: 0.34f, TyreWidth: 0.225f, Track: 1.68f, FrontAxleZ: 1.72f, RearAxleZ: -1.55f, RearAxle2Z: 0f,
            Clearance: 0.2f, BonnetFrontY: 1.0f, BeltY: 1.12f, BootY: 1.12f, ScreenBaseZ: 1.55f, RoofFrontZ: 0.95f,
            RoofRearZ: -2.46f, RearScreenBaseZ: -2.48f, RoofInset: 0.1f, CabRearZ: 0.3f, PillarZ: new[] { 0.3f }),
        new(CivilianCarKind.Pickup, "Civ_tempra_pickup", CivilianBodyForm.Pickup, Length: 5.2f, Width: 1.9f, Height: 1.8f,
            WheelRadius: 0.38f, TyreWidth: 0.245f, Track: 1.62f, FrontAxleZ: 1.68f, RearAxleZ: -1.62f, RearAxle2Z: 0f,
            Clearance: 0.24f, BonnetFrontY: 1.02f, BeltY: 1.14f, BootY: 0.8f, ScreenBaseZ: 1.0f, RoofFrontZ: 0.42f,
            RoofRearZ: -0.6f, RearScreenBaseZ: -0.7f, RoofInset: 0.16f, CabRearZ: -0.72f, PillarZ: new[] { -0.1f }),
        new(CivilianCarKind.BoxTruck, "Civ_truck_box", CivilianBodyForm.Truck, Length: 7.4f, Width: 2.3f, Height: 3.3f,
            WheelRadius: 0.48f, TyreWidth: 0.3f, Track: 1.9f, FrontAxleZ: 2.55f, RearAxleZ: -1.75f, RearAxle2Z: -2.9f,
            Clearance: 0.32f, BonnetFrontY: 1.5f, BeltY: 1.55f, BootY: 1.2f, ScreenBaseZ: 3.62f, RoofFrontZ: 3.4f,
            RoofRearZ: 2.08f, RearScreenBaseZ: 2.06f, RoofInset: 0.1f, CabRearZ: 2.0f, PillarZ: new[] { 2.75f }),
        new(CivilianCarKind.Bus, "Civ_bus_city", CivilianBodyForm.Bus, Length: 11.0f, Width: 2.5f, Height: 3.1f,
            WheelRadius: 0.5f, TyreWidth: 0.3f, Track: 2.1f, FrontAxleZ: 3.6f, RearAxleZ: -2.55f, RearAxle2Z: -3.85f,
            Clearance: 0.3f, BonnetFrontY: 1.25f, BeltY: 1.25f, BootY: 1.25f, ScreenBaseZ: 5.45f, RoofFrontZ: 5.3f,
            RoofRearZ: -5.38f, RearScreenBaseZ: -5.45f, RoofInset: 0.08f, CabRearZ: 0f, PillarZ: Array.Empty<float>()),
    };

    /// <summary>
    /// A kind outside the table gives the nearest end row instead of an exception: -1 becomes index
    /// 0, the saloon, and 20 becomes index 7, the bus. The returned row's own kind can then differ
    /// from the argument.
    /// </summary>
    public static CivilianCarProfile Get(CivilianCarKind kind) => Profiles[Math.Clamp((int)kind, 0, Count - 1)];
}
