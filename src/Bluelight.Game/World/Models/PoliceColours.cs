/*
 * Fixed palette for building police vehicles and their crews, plus a small table of skin tones.
 * The named colours are static readonly values that callers read directly, while the skin table is
 * private and reached only through a lookup that turns an id into an index. Nothing here changes
 * after type initialisation, so the same id gives the same tone on every call.
 */
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>Vertex colours of the police vehicles and crews.</summary>
public static class PoliceColours
{
    /// <summary>
    /// Arguments run red, green, blue, each from 0 to 255.
    /// </summary>
    public static readonly Color32 White = new(236, 238, 240);
    public static readonly Color32 Black = new(16, 17, 19);
    public static readonly Color32 Navy = new(16, 32, 92);
    public static readonly Color32 Charcoal = new(44, 47, 52);
    public static readonly Color32 ChequerBlue = new(14, 52, 190);
    public static readonly Color32 ChequerYellow = new(250, 214, 16);
    public static readonly Color32 PinRed = new(200, 20, 24);
    public static readonly Color32 Trim = new(22, 22, 24);
    public static readonly Color32 Bumper = new(34, 35, 38);
    public static readonly Color32 Grille = new(10, 10, 11);
    public static readonly Color32 Chrome = new(190, 194, 200);
    public static readonly Color32 WheelWell = new(8, 8, 9);
    public static readonly Color32 Interior = new(30, 31, 34);
    public static readonly Color32 Seat = new(42, 44, 48);
    public static readonly Color32 Plate = new(244, 242, 230);
    /// <summary>
    /// The red and blue lens tints peak at about 100, so they are much darker than PinRed or
    /// ChequerBlue.
    /// </summary>
    public static readonly Color32 LensRed = new(96, 10, 10);
    public static readonly Color32 LensBlue = new(10, 22, 100);
    public static readonly Color32 LensClear = new(200, 204, 210);
    public static readonly Color32 Tyre = new(24, 24, 26);
    public static readonly Color32 TyreWall = new(36, 36, 38);
    public static readonly Color32 RimSteel = new(58, 60, 64);
    public static readonly Color32 RimAlloy = new(176, 180, 186);
    public static readonly Color32 BrakeDisc = new(120, 122, 126);
    public static readonly Color32 Engine = new(70, 72, 76);

    // Crew.
    public static readonly Color32 UniformNavy = new(22, 28, 58);
    public static readonly Color32 ShirtBlue = new(120, 150, 196);
    public static readonly Color32 VestBlack = new(20, 20, 22);
    public static readonly Color32 HiVis = new(214, 236, 30);
    public static readonly Color32 Trousers = new(18, 20, 30);
    public static readonly Color32 Boots = new(12, 12, 12);
    public static readonly Color32 CapBand = new(230, 230, 230);
    public static readonly Color32 HelmetWhite = new(240, 240, 242);
    public static readonly Color32 Visor = new(20, 24, 34);
    public static readonly Color32 Hair = new(38, 28, 22);

    /// <summary>
    /// Skin indexes this table by id modulo its length, so ids six apart share a tone: 2 and 8 both
    /// give (140, 96, 66). The cast to uint keeps the remainder non-negative: -1 becomes
    /// 4294967295, which leaves 3, whereas a signed remainder would be -1 and throw. Reordering,
    /// adding or removing entries changes which tone existing ids get, and an empty table would
    /// divide by zero.
    /// </summary>
    private static readonly Color32[] SkinTones =
    {
        new(236, 196, 164),
        new(198, 150, 112),
        new(140, 96, 66),
        new(224, 178, 140),
        new(96, 64, 44),
        new(214, 170, 130),
    };

    /// <summary>A skin tone picked by vehicle id, so each crew looks different but never changes.</summary>
    public static Color32 Skin(int id) => SkinTones[(int)((uint)id % (uint)SkinTones.Length)];
}
