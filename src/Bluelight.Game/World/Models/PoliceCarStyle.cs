namespace Bluelight.Game.World.Models;

/// <summary>
/// The body shape of a patrol car, as heights and stations along z (metres, +z forward, origin on the
/// ground below the middle of the body). Read by <see cref="PoliceCarBuilder"/>.
/// </summary>
/// <param name="BonnetFrontY">Top of the bonnet at the nose.</param>
/// <param name="BeltY">Top of the doors, where the windows start.</param>
/// <param name="BootY">Top of the boot lid.</param>
/// <param name="ScreenBaseZ">Foot of the windscreen.</param>
/// <param name="RoofFrontZ">Front edge of the roof.</param>
/// <param name="RoofRearZ">Rear edge of the roof.</param>
/// <param name="RearScreenBaseZ">Foot of the rear screen (the tailgate on a two-box body).</param>
/// <param name="RoofInset">How much narrower each side of the roof is than the waist.</param>
/// <param name="PillarZ">Door pillars along the side, front to back.</param>
/// <param name="Livery">Paint scheme.</param>
/// <param name="Lights">Where the siren flares sit.</param>
/// <param name="PushBar">A black push bar ahead of the front bumper.</param>
/// <param name="RoofRails">Roof rails (estates, SUVs).</param>
/// <param name="SpotLamp">A pillar-mounted spot lamp by the driver's door.</param>
/// <param name="SideText">Lettering on the front doors; empty for none.</param>
/// <param name="FourDoor">A rear door ends ahead of the rear wheel arch (a saloon); otherwise the last pillar ends the doors.</param>
public sealed record PoliceCarStyle(
    float BonnetFrontY,
    float BeltY,
    float BootY,
    float ScreenBaseZ,
    float RoofFrontZ,
    float RoofRearZ,
    float RearScreenBaseZ,
    float RoofInset,
    float[] PillarZ,
    PoliceLivery Livery,
    PoliceLightKind Lights,
    bool PushBar,
    bool RoofRails,
    bool SpotLamp,
    string SideText,
    bool FourDoor);
