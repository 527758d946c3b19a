/*
 * Fixed vertex colours, as red, green and blue bytes, for the ground, water, roads, props and
 * plants of a map. The road code copies them into quads and boxes while it builds, or blends two
 * of them, so a colour is baked into a mesh and a changed value shows only in meshes built
 * afterwards.
 */
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>The map's colours. Vertex colours carry all the look; the materials only change the shine.</summary>
internal static class MapScenePalette
{
    public static readonly Color32 Lawn = new(104, 150, 74);
    public static readonly Color32 ParkGrass = new(88, 146, 66);
    public static readonly Color32 Meadow = new(124, 152, 80);
    public static readonly Color32 HillGrass = new(96, 128, 66);
    public static readonly Color32 HillTop = new(132, 136, 96);
    public static readonly Color32 Paving = new(186, 181, 170);
    public static readonly Color32 PavingDark = new(166, 162, 152);
    public static readonly Color32 Yard = new(142, 140, 132);
    public static readonly Color32 Quay = new(156, 152, 142);
    public static readonly Color32 Sand = new(222, 204, 154);
    public static readonly Color32 WetSand = new(186, 166, 120);
    public static readonly Color32 Mud = new(104, 96, 70);
    public static readonly Color32 DeepBed = new(58, 70, 64);

    public static readonly Color32 RiverWater = new(52, 104, 128);
    public static readonly Color32 LakeWater = new(56, 112, 140);
    public static readonly Color32 SeaWater = new(40, 98, 140);
    public static readonly Color32 DeepSea = new(30, 78, 118);

    /// <summary>
    /// Surface of all roads but highways. Junctions with three or more arms get AsphaltWorn on top
    /// when busy, else the halfway mix of the two, about (70, 71, 75).
    /// </summary>
    public static readonly Color32 Asphalt = new(64, 66, 70);
    public static readonly Color32 AsphaltWorn = new(76, 77, 80);
    public static readonly Color32 HighwayAsphalt = new(70, 71, 74);
    public static readonly Color32 Sidewalk = new(176, 174, 168);
    /// <summary>
    /// Lighter than Sidewalk, so the narrow strip between asphalt and walkway reads as an edge.
    /// </summary>
    public static readonly Color32 Kerb = new(200, 198, 192);
    /// <summary>
    /// Takes the place of kerb and sidewalk along highways and connectors, and fills the junction
    /// squares where only those two kinds meet.
    /// </summary>
    public static readonly Color32 Shoulder = new(112, 110, 104);
    public static readonly Color32 MarkingWhite = new(232, 232, 226);
    /// <summary>
    /// Median lines of roads other than highways; the other road markings use MarkingWhite.
    /// </summary>
    public static readonly Color32 MarkingYellow = new(226, 186, 64);
    public static readonly Color32 Concrete = new(168, 166, 160);
    /// <summary>
    /// Sides and underside of bridge decks, set off against the lighter Concrete of pillars and
    /// barriers.
    /// </summary>
    public static readonly Color32 ConcreteDark = new(128, 126, 122);
    public static readonly Color32 Railing = new(96, 104, 112);
    public static readonly Color32 Steel = new(120, 128, 136);
    public static readonly Color32 Wood = new(134, 102, 70);
    public static readonly Color32 WoodDark = new(96, 72, 50);
    public static readonly Color32 Path = new(196, 182, 150);

    public static readonly Color32 StripeYellow = new(236, 192, 40);
    public static readonly Color32 StripeBlack = new(36, 36, 38);
    public static readonly Color32 RampSurface = new(150, 146, 138);

    public static readonly Color32 Bark = new(98, 74, 54);
    public static readonly Color32 Leaves = new(70, 118, 52);
    public static readonly Color32 LeavesLight = new(96, 142, 60);
    public static readonly Color32 Needles = new(44, 88, 52);
    public static readonly Color32 PalmLeaves = new(86, 140, 58);
    public static readonly Color32 PalmTrunk = new(150, 124, 88);

    public static readonly Color32 LampPost = new(70, 74, 80);
    public static readonly Color32 LampLight = new(255, 236, 190);
}
