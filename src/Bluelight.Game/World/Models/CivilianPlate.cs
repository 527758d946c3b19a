using Bluelight.Engine.Maths;

namespace Bluelight.Game.World.Models;

/// <summary>Number plates of the civilian cars: three letters and four digits, e.g. "KDR 4071".</summary>
public static class CivilianPlate
{
    // No I, O or Q: they read as digits on a plate.
    private const string Letters = "ABCDEFGHJKLMNPRSTUVWXYZ";

    public static string Generate(SceneRandom random)
    {
        Span<char> s = stackalloc char[8];
        for (int i = 0; i < 3; i++)
        {
            s[i] = Letters[random.Range(0, Letters.Length)];
        }

        s[3] = ' ';
        for (int i = 4; i < 8; i++)
        {
            s[i] = (char)('0' + random.Range(0, 10));
        }

        return new string(s);
    }
}
