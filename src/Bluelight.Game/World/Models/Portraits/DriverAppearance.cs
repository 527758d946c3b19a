using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models.Portraits;

/// <summary>
/// How one driver looks, decided by a seed: the same seed always gives the same face, so a portrait and its
/// mug shot show one person and a replay shows the same people.
/// </summary>
public sealed record DriverAppearance(
    bool IsMan,
    Color32 Skin,
    HairStyle Hair,
    Color32 HairColour,
    Color32 EyeColour,
    Color32 Shirt,
    float FaceWidth,
    float FaceLength,
    float EyeSpacing,
    float BrowWeight,
    float NoseWidth,
    float MouthWidth,
    bool Beard,
    bool Glasses)
{
    private static readonly Color32[] SkinTones =
    {
        new(247, 214, 190), new(236, 192, 160), new(222, 172, 134), new(198, 146, 106),
        new(168, 118, 82), new(136, 92, 62), new(104, 68, 46), new(78, 52, 36),
    };

    private static readonly Color32[] HairColours =
    {
        new(22, 18, 16), new(48, 32, 22), new(82, 54, 32), new(120, 80, 44),
        new(176, 132, 78), new(214, 182, 120), new(150, 62, 30), new(98, 70, 44),
    };

    private static readonly Color32[] EyeColours =
    {
        new(70, 46, 28), new(52, 36, 24), new(64, 104, 150), new(76, 120, 80), new(110, 96, 70),
    };

    private static readonly Color32[] Shirts =
    {
        new(40, 70, 130), new(150, 36, 40), new(60, 60, 66), new(230, 230, 226), new(52, 110, 70),
        new(200, 150, 60), new(100, 60, 120), new(24, 26, 30), new(90, 140, 180),
    };

    private static readonly HairStyle[] MenHair = { HairStyle.Shaved, HairStyle.Short, HairStyle.SidePart, HairStyle.Curly, HairStyle.Short };

    private static readonly HairStyle[] WomenHair = { HairStyle.Bob, HairStyle.Long, HairStyle.Ponytail, HairStyle.Bun, HairStyle.Curly, HairStyle.Long };

    /// <summary>A face from <paramref name="seed"/>: a fixed hash of it, never a shared random source.</summary>
    public static DriverAppearance Create(int seed, bool man)
    {
        uint s = (uint)seed * 2654435761u ^ (man ? 0x9E3779B9u : 0x7F4A7C15u);
        float Next()
        {
            // xorshift32: cheap and the same on every machine.
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            return (s & 0xFFFFFF) / (float)0x1000000;
        }

        int Pick(int n) => Math.Min(n - 1, (int)(Next() * n));
        Next();
        HairStyle[] styles = man ? MenHair : WomenHair;
        return new DriverAppearance(
            man,
            SkinTones[Pick(SkinTones.Length)],
            styles[Pick(styles.Length)],
            HairColours[Pick(HairColours.Length)],
            EyeColours[Pick(EyeColours.Length)],
            Shirts[Pick(Shirts.Length)],
            FaceWidth: (man ? 0.3f : 0.28f) + (Next() * 0.05f),
            FaceLength: 0.37f + (Next() * 0.05f),
            EyeSpacing: 0.105f + (Next() * 0.025f),
            BrowWeight: man ? 0.6f + (Next() * 0.4f) : 0.35f + (Next() * 0.3f),
            NoseWidth: 0.045f + (Next() * 0.03f),
            MouthWidth: 0.1f + (Next() * 0.05f),
            Beard: man && Next() < 0.22f,
            Glasses: Next() < 0.16f);
    }
}
