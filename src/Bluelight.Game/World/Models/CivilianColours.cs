using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>Vertex colours of the civilian cars: the paints each body comes in, and the shared trim.</summary>
public static class CivilianColours
{
    public static readonly Color32 Trim = new(24, 25, 28);
    public static readonly Color32 BumperDark = new(38, 39, 43);
    public static readonly Color32 Grille = new(14, 14, 16);
    public static readonly Color32 WheelWell = new(10, 10, 11);
    public static readonly Color32 Interior = new(34, 33, 36);
    public static readonly Color32 Plate = new(240, 238, 226);
    public static readonly Color32 PlateRear = new(246, 206, 40);
    public static readonly Color32 Chrome = new(186, 190, 196);
    public static readonly Color32 Tyre = new(26, 26, 28);
    public static readonly Color32 TyreWall = new(40, 40, 42);
    public static readonly Color32 Rim = new(168, 172, 178);
    public static readonly Color32 RimDark = new(70, 72, 76);
    public static readonly Color32 GlassOpaque = new(38, 50, 62);
    public static readonly Color32 AmberLens = new(150, 86, 20);
    public static readonly Color32 Chassis = new(30, 30, 32);
    public static readonly Color32 BoxWhite = new(226, 228, 230);
    public static readonly Color32 BedFloor = new(44, 42, 40);
    public static readonly Color32 HeadLamp = new(255, 250, 226);
    public static readonly Color32 TailLamp = new(220, 24, 20);
    public static readonly Color32 Amber = new(255, 128, 0);
    public static readonly Color32 Sign = new(255, 170, 30);

    private static readonly Color32[] CarPaints =
    {
        new(178, 22, 28),   // red
        new(28, 58, 132),   // blue
        new(210, 212, 214), // silver
        new(22, 23, 26),    // black
        new(240, 240, 238), // white
        new(30, 96, 62),    // green
        new(96, 98, 104),   // graphite
        new(214, 164, 40),  // mustard
        new(110, 20, 44),   // maroon
        new(62, 140, 182),  // sky blue
    };

    private static readonly Color32[] WorkPaints =
    {
        new(240, 240, 238), // white
        new(200, 202, 204), // silver
        new(28, 58, 132),   // blue
        new(178, 22, 28),   // red
        new(230, 186, 30),  // yellow
        new(40, 90, 56),    // green
    };

    private static readonly Color32[] BusPaints =
    {
        new(200, 24, 30),   // red
        new(232, 180, 20),  // yellow
        new(24, 88, 160),   // blue
        new(34, 120, 70),   // green
        new(236, 236, 234), // white
    };

    /// <summary>Number of paints the kind comes in.</summary>
    public static int PaintCount(CivilianCarKind kind) => Palette(kind).Length;

    /// <summary>The paint for a colour index, wrapped into the kind's palette (negative indices too).</summary>
    public static Color32 Paint(CivilianCarKind kind, int colour)
    {
        Color32[] p = Palette(kind);
        return p[(int)((uint)(colour % p.Length + p.Length) % (uint)p.Length)];
    }

    /// <summary>The colour index wrapped into the kind's palette.</summary>
    public static int Wrap(CivilianCarKind kind, int colour)
    {
        int n = Palette(kind).Length;
        return ((colour % n) + n) % n;
    }

    private static Color32[] Palette(CivilianCarKind kind) => kind switch
    {
        CivilianCarKind.Bus => BusPaints,
        CivilianCarKind.Van or CivilianCarKind.BoxTruck or CivilianCarKind.Pickup => WorkPaints,
        _ => CarPaints,
    };
}
