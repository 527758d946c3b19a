using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>
/// One mesh per wheel size: tyre, rim and hub in vertex colours, centred on the hub with the axle along x and the
/// rim's face at +x. One mesh keeps each wheel to a single draw.
/// </summary>
public static class CivilianWheelMesh
{
    public static void Add(MeshBuilder b, float radius, float width, bool heavy)
    {
        // A multiple of four segments puts vertices at the top, bottom, front and back: the mesh spans exactly the radius.
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, radius, width, 20, CivilianColours.Tyre);
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, radius * 0.88f, width + 0.008f, 20, CivilianColours.TyreWall);
        float face = (width * 0.5f) + 0.006f;
        float rimR = radius * (heavy ? 0.62f : 0.66f);
        b.AddCylinder(new Vector3(face - 0.02f, 0f, 0f), Vector3.UnitX, rimR, 0.04f, 16, heavy ? CivilianColours.RimDark : CivilianColours.Rim);
        b.AddCylinder(new Vector3(face + 0.004f, 0f, 0f), Vector3.UnitX, radius * 0.22f, 0.02f, 10, CivilianColours.Chrome);

        // Dark slots so the spin reads at speed.
        int slots = heavy ? 8 : 5;
        for (int i = 0; i < slots; i++)
        {
            float a = i * MathF.Tau / slots;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            b.AddBox(new Vector3(face + 0.001f, 0f, 0f) + (dir * rimR * 0.64f), new Vector3(0.012f, rimR * 0.34f, rimR * 0.22f),
                CivilianColours.Grille, Quaternion.CreateFromAxisAngle(Vector3.UnitX, a));
        }
    }

    /// <summary>
    /// The wheel for a stand-in seen from the near detail step on: tyre and rim in fewer segments, no hub or slots
    /// (from there a wheel is under ten pixels across and those are under one).
    /// </summary>
    public static void AddLean(MeshBuilder b, float radius, float width, bool heavy)
    {
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, radius, width, 12, CivilianColours.Tyre);
        float face = (width * 0.5f) + 0.006f;
        b.AddCylinder(new Vector3(face - 0.02f, 0f, 0f), Vector3.UnitX, radius * (heavy ? 0.62f : 0.66f), 0.04f, 10, heavy ? CivilianColours.RimDark : CivilianColours.Rim);
    }

    public static Mesh Create(float radius, float width, bool heavy, string name)
    {
        var b = new MeshBuilder();
        Add(b, radius, width, heavy);
        return ModelGeometry.Finish(b, name);
    }
}
