using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models.Portraits;

/// <summary>
/// The drivers' faces for one gender: portraits and mug shots painted once, entry i of both showing the same
/// person. Shared by every scene, so a new driver only picks an index and nothing is painted during play.
/// </summary>
public sealed class DriverPortraitSet
{
    /// <summary>Faces per gender.</summary>
    public const int Count = 16;

    private static readonly object Gate = new();
    private static DriverPortraitSet? _men;
    private static DriverPortraitSet? _women;

    private DriverPortraitSet(bool men)
    {
        Faces = new DriverAppearance[Count];
        Portraits = new Texture[Count];
        MugShots = new Texture[Count];
        string tag = men ? "Man" : "Woman";
        for (int i = 0; i < Count; i++)
        {
            Faces[i] = DriverAppearance.Create(SeedOf(i), men);
            Portraits[i] = DriverPortraitPainter.Portrait(Faces[i], "Portrait " + tag + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            MugShots[i] = DriverPortraitPainter.MugShot(Faces[i], "MugShot " + tag + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public DriverAppearance[] Faces { get; }

    public Texture[] Portraits { get; }

    public Texture[] MugShots { get; }

    public static DriverPortraitSet Men => Get(true);

    public static DriverPortraitSet Women => Get(false);

    /// <summary>The seed behind face <paramref name="index"/>: fixed, so the cast is the same in every session.</summary>
    public static int SeedOf(int index) => 1009 + (index * 7919);

    private static DriverPortraitSet Get(bool men)
    {
        lock (Gate)
        {
            return men ? _men ??= new DriverPortraitSet(true) : _women ??= new DriverPortraitSet(false);
        }
    }
}
