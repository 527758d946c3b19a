/*
 * Builds the meshes, collider sizes and masses of the props from boxes, cylinders and single
 * triangles. The first Get runs Create, which calls one method per kind and keeps the results in
 * an array; later calls only index it. Shapes stand on y 0, because PropModel centres the collider
 * half its height above the origin. Nothing derives the collider from the mesh, so a changed shape
 * needs its size changed by hand at the end of the same method.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World.Props;

/// <summary>Low-poly models of the roadside props, built once and shared by every prop of a kind.</summary>
public static class PropModels
{
    /// <summary>
    /// Lazy also settles the initialisation order: Create reads the colour fields below, which are
    /// set after this one, but it runs only when Value is first read. One thread builds while
    /// others wait, and an exception from Create is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<PropModel[]> Models = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Color32 Orange = new(240, 110, 30);
    private static readonly Color32 White = new(240, 240, 236);
    private static readonly Color32 Red = new(200, 36, 36);
    private static readonly Color32 DarkGrey = new(48, 50, 54);
    private static readonly Color32 BinGreen = new(52, 92, 66);
    private static readonly Color32 Wood = new(146, 108, 70);
    private static readonly Color32 Iron = new(40, 42, 46);

    public static PropModel Get(PropKind kind)
    {
        var all = Models.Value;
        var i = (int)kind;
        // A value outside the array gives the cone: with five models, 5 or -1 returns all[0]
        // instead of throwing.
        return i >= 0 && i < all.Length ? all[i] : all[0];
    }

    /// <summary>
    /// The position here is the number Get casts from PropKind, so a new kind must go where its
    /// enum value says.
    /// </summary>
    private static PropModel[] Create() => new[]
    {
        Cone(),
        Barrier(),
        Bin(),
        Hydrant(),
        Bench(),
    };

    private static PropModel Cone()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.025f, 0f), new Vector3(0.42f, 0.05f, 0.42f), DarkGrey);
        ConeShape(mb, new Vector3(0f, 0.05f, 0f), 0.17f, 0.7f, 8, Orange);
        // A band must be wider than the cone at the band's lower edge or it sinks in: at y 0.375
        // the cone's radius is 0.17 * (1 - 0.325 / 0.7), about 0.091, against 0.095 here.
        mb.AddCylinder(new Vector3(0f, 0.42f, 0f), Vector3.UnitY, 0.095f, 0.09f, 8, White, false);
        mb.AddCylinder(new Vector3(0f, 0.27f, 0f), Vector3.UnitY, 0.128f, 0.07f, 8, White, false);
        return new PropModel("Cone", mb.ToMesh("Prop cone"), new Vector3(0.4f, 0.75f, 0.4f), 3f);
    }

    private static PropModel Barrier()
    {
        var mb = new MeshBuilder();
        // Two striped boards on splayed legs.
        for (var i = 0; i < 6; i++)
        {
            // Six tiles of 0.25, centred from -0.625 to 0.625, fill the board from -0.75 to 0.75.
            // The lower board swaps the colours, so red stands under white.
            var x = -0.75f + (i + 0.5f) * 0.25f;
            var c = (i & 1) == 0 ? Red : White;
            mb.AddBox(new Vector3(x, 0.9f, 0f), new Vector3(0.25f, 0.24f, 0.05f), c);
            mb.AddBox(new Vector3(x, 0.5f, 0f), new Vector3(0.25f, 0.18f, 0.05f), (i & 1) == 0 ? White : Red);
        }
        for (var side = -1; side <= 1; side += 2)
        {
            for (var leg = -1; leg <= 1; leg += 2)
            {
                var q = Rotation.Euler(leg * 14f, 0f, 0f);
                mb.AddBox(new Vector3(side * 0.68f, 0.5f, leg * 0.12f), new Vector3(0.05f, 1.04f, 0.05f), DarkGrey, q);
            }
        }
        return new PropModel("Barrier", mb.ToMesh("Prop barrier"), new Vector3(1.55f, 1.05f, 0.5f), 12f);
    }

    private static PropModel Bin()
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, 0.42f, 0f), Vector3.UnitY, 0.28f, 0.84f, 10, BinGreen, false);
        mb.AddCylinder(new Vector3(0f, 0.87f, 0f), Vector3.UnitY, 0.3f, 0.06f, 10, DarkGrey, true);
        mb.AddCylinder(new Vector3(0f, 0.1f, 0f), Vector3.UnitY, 0.29f, 0.06f, 10, DarkGrey, false);
        return new PropModel("Bin", mb.ToMesh("Prop bin"), new Vector3(0.6f, 0.92f, 0.6f), 15f);
    }

    private static PropModel Hydrant()
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, 0.04f, 0f), Vector3.UnitY, 0.17f, 0.08f, 8, Red, true);
        mb.AddCylinder(new Vector3(0f, 0.34f, 0f), Vector3.UnitY, 0.12f, 0.52f, 8, Red, false);
        mb.AddCylinder(new Vector3(0f, 0.62f, 0f), Vector3.UnitY, 0.14f, 0.06f, 8, Red, true);
        mb.AddCylinder(new Vector3(0f, 0.7f, 0f), Vector3.UnitY, 0.09f, 0.1f, 8, Red, true);
        // The outlets begin at x 0.09, inside the column's radius of 0.12, so no gap shows at the
        // joint.
        mb.AddCylinder(new Vector3(0.15f, 0.42f, 0f), Vector3.UnitX, 0.05f, 0.12f, 6, White, true);
        mb.AddCylinder(new Vector3(-0.15f, 0.42f, 0f), Vector3.UnitX, 0.05f, 0.12f, 6, White, true);
        return new PropModel("Hydrant", mb.ToMesh("Prop hydrant"), new Vector3(0.36f, 0.76f, 0.36f), 30f);
    }

    private static PropModel Bench()
    {
        var mb = new MeshBuilder();
        for (var i = 0; i < 3; i++)
        {
            // Slats 0.12 deep at a spacing of 0.15 leave gaps of 0.03.
            mb.AddBox(new Vector3(0f, 0.45f, -0.15f + i * 0.15f), new Vector3(1.6f, 0.05f, 0.12f), Wood);
        }
        // Boards and posts of the backrest share this tilt, so they stay parallel when it changes.
        var back = Rotation.Euler(-12f, 0f, 0f);
        mb.AddBox(new Vector3(0f, 0.72f, -0.27f), new Vector3(1.6f, 0.12f, 0.04f), Wood, back);
        mb.AddBox(new Vector3(0f, 0.88f, -0.3f), new Vector3(1.6f, 0.12f, 0.04f), Wood, back);
        for (var side = -1; side <= 1; side += 2)
        {
            mb.AddBox(new Vector3(side * 0.7f, 0.22f, 0f), new Vector3(0.06f, 0.44f, 0.42f), Iron);
            mb.AddBox(new Vector3(side * 0.7f, 0.66f, -0.27f), new Vector3(0.06f, 0.5f, 0.05f), Iron, back);
        }
        return new PropModel("Bench", mb.ToMesh("Prop bench"), new Vector3(1.65f, 0.95f, 0.6f), 25f);
    }

    /// <summary>A cone standing on <paramref name="baseCentre"/>, flat-shaded sides.</summary>
    internal static void ConeShape(MeshBuilder mb, Vector3 baseCentre, float radius, float height, int segments, Color32 colour)
    {
        var apex = baseCentre + new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Points from the axis to the middle of the base edge. Only the sign of its dot
            // product with the face normal counts, so the normal needs no unit length; a negative
            // sign swaps two corners to turn the face outwards.
            var outward = (p0 + p1) * 0.5f - baseCentre;
            var n = MeshBuilder.FaceNormalUnnormalised(p0, p1, apex);
            if (Vector3.Dot(n, outward) < 0f)
            {
                mb.AddTriangle(p0, apex, p1, colour);
            }
            else
            {
                mb.AddTriangle(p0, p1, apex, colour);
            }
        }
    }
}
