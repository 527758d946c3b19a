using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Sky;

/// <summary>
/// How a car's lamps lie on the road at night, in the car's frame (x right, y up, z forward): a pool of warm light
/// ahead that widens and fades along the road, and a short red glow behind. Rows along the car, five columns across,
/// clear at the sides. The patrol car's own beams and the traffic's pools are both made from it.
/// </summary>
internal static class LampPoolShape
{
    public const float BeamLength = 19f;

    /// <summary>Just above the road, so the pool does not flicker into it.</summary>
    public const float Lift = 0.06f;

    public const int Columns = 5;

    private const int HeadRows = 4;
    private const int TailRows = 3;

    public const int VertexCount = (HeadRows + TailRows) * Columns;

    public const int IndexCount = (HeadRows - 1 + TailRows - 1) * (Columns - 1) * 6;

    /// <summary>Blended over the road as it is, unlit: cheap enough for every tier.</summary>
    public static readonly Material Material = new("Lamp beams", Color.White)
    {
        Unlit = true,
        Transparent = true,
        DoubleSided = true,
        Shader = ShaderKind.Cheap,
    };

    public static readonly Color32 HeadColour = new(255, 228, 166, 255);

    public static readonly Color32 TailColour = new(255, 36, 24, 255);

    // Five columns across: clear at the sides, nearly full a little inside them, so the edge is soft but close.
    private static readonly float[] Across = [-1f, -0.6f, 0f, 0.6f, 1f];

    private static readonly float[] Share = [0f, 0.85f, 1f, 0.85f, 0f];

    private static readonly float[] HeadAlphas = [70f, 100f, 44f, 0f];

    private static readonly float[] TailAlphas = [70f, 36f, 0f];

    /// <summary>
    /// One car's pool and glow: <see cref="VertexCount"/> points in the car's frame and their colours, alpha scaled by
    /// <paramref name="strength"/> (0..1). <paramref name="front"/> is half the car's length.
    /// </summary>
    public static void Write(Span<Vector3> points, Span<Color32> colours, float front, float width, float strength)
    {
        // On the stack: this runs for every lit car every frame.
        // Brightest a few metres ahead, where the lamps meet the road; seen from behind the car it reads as a pool, not a column.
        Span<float> zs = stackalloc float[] { front + 0.5f, front + 5f, front + 11f, front + BeamLength };
        Span<float> halfWidths = stackalloc float[] { width * 0.7f, width * 1.3f, width * 1.9f, width * 2.4f };
        int n = Row(points, colours, 0, zs, halfWidths, HeadAlphas, HeadColour, strength);

        Span<float> tz = stackalloc float[] { -front - 0.1f, -front - 1.4f, -front - 3.2f };
        Span<float> tw = stackalloc float[] { width * 0.45f, width * 0.6f, width * 0.75f };
        Row(points, colours, n, tz, tw, TailAlphas, TailColour, strength);
    }

    /// <summary>The triangles of one car's pool and glow, its points starting at <paramref name="first"/>.</summary>
    public static void WriteIndices(Span<int> indices, int first)
    {
        int k = 0;
        k = RowIndices(indices, k, first, HeadRows);
        RowIndices(indices, k, first + (HeadRows * Columns), TailRows);
    }

    private static int Row(Span<Vector3> points, Span<Color32> colours, int at, ReadOnlySpan<float> zs, ReadOnlySpan<float> halfWidths,
        ReadOnlySpan<float> alphas, Color32 colour, float strength)
    {
        for (int i = 0; i < zs.Length; i++)
        {
            for (int k = 0; k < Columns; k++)
            {
                points[at] = new Vector3(Across[k] * halfWidths[i], Lift, zs[i]);
                colours[at] = new Color32(colour.R, colour.G, colour.B, (byte)(alphas[i] * Share[k] * strength));
                at++;
            }
        }

        return at;
    }

    private static int RowIndices(Span<int> indices, int k, int first, int rows)
    {
        for (int i = 0; i + 1 < rows; i++)
        {
            int a = first + (i * Columns);
            int n = a + Columns;
            for (int c = 0; c + 1 < Columns; c++)
            {
                indices[k++] = a + c;
                indices[k++] = n + c;
                indices[k++] = n + c + 1;
                indices[k++] = a + c;
                indices[k++] = n + c + 1;
                indices[k++] = a + c + 1;
            }
        }

        return k;
    }
}
