using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Wheels as their own nodes (so the physics can spin and steer them), centred on the hub with the axle
/// along x: a rubber tyre and a metal rim whose spokes or slots make the spin visible.
/// </summary>
public static class PoliceWheelBuilder
{
    /// <summary>Tyre and rim meshes for one size, shared by the wheels of one vehicle; the rim's face is at +x.</summary>
    public static (Mesh Tyre, Mesh Rim) CreateMeshes(float radius, float width, bool alloy, bool brakeDisc)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, radius, width, 22, PoliceColours.Tyre);
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, radius * 0.9f, width + 0.008f, 22, PoliceColours.TyreWall);
        Mesh tyre = ModelGeometry.Finish(b, "PoliceTyre");

        float face = width * 0.5f + 0.006f;
        float rimR = radius * 0.64f;
        b.AddCylinder(new Vector3(face - 0.02f, 0f, 0f), Vector3.UnitX, rimR, 0.04f, 18, alloy ? PoliceColours.RimAlloy : PoliceColours.RimSteel);
        b.AddCylinder(new Vector3(face + 0.004f, 0f, 0f), Vector3.UnitX, radius * 0.2f, 0.02f, 10, PoliceColours.Chrome);
        if (alloy)
        {
            // Five spokes standing proud of a dark centre so the spin reads at speed.
            b.AddCylinder(new Vector3(face - 0.012f, 0f, 0f), Vector3.UnitX, rimR * 0.92f, 0.03f, 18, PoliceColours.Grille);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                ModelGeometry.AddBeam(b, new Vector3(face, 0f, 0f) + (dir * radius * 0.16f), new Vector3(face - 0.004f, 0f, 0f) + (dir * rimR * 0.95f), 0.055f, 0.03f, PoliceColours.RimAlloy);
            }
        }
        else
        {
            // Steel wheel: six dark slots and the lug nuts.
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                Quaternion q = Rotation.LookRotation(new Vector3(0f, -MathF.Sin(a), MathF.Cos(a)), dir);
                b.AddBox(new Vector3(face + 0.001f, 0f, 0f) + (dir * rimR * 0.62f), new Vector3(0.012f, 0.05f, 0.09f), PoliceColours.Grille, q);
                b.AddBox(new Vector3(face + 0.006f, 0f, 0f) + (dir * radius * 0.13f), new Vector3(0.02f, 0.022f, 0.022f), PoliceColours.Chrome);
            }
        }

        if (brakeDisc)
        {
            b.AddCylinder(new Vector3(-face - 0.01f, 0f, 0f), Vector3.UnitX, radius * 0.5f, 0.012f, 16, PoliceColours.BrakeDisc);
        }

        Mesh rim = ModelGeometry.Finish(b, "PoliceRim");
        return (tyre, rim);
    }

    /// <summary>
    /// A wheel node at <paramref name="localPosition"/>; a left wheel shows its rim face towards -x, and a
    /// motorbike wheel (seen from both sides) gets a face on each side.
    /// </summary>
    public static Transform AddWheel(GameObject parent, string name, Vector3 localPosition, (Mesh Tyre, Mesh Rim) meshes, bool leftSide, bool bothSides = false)
    {
        GameObject wheel = parent.CreateChild(name, localPosition);
        wheel.Layer = parent.Layer;
        ModelGeometry.Attach(wheel, "Tyre", meshes.Tyre, PoliceModelMaterials.Rubber);
        MeshRenderer rim = ModelGeometry.Attach(wheel, "Rim", meshes.Rim, PoliceModelMaterials.Metal);
        if (leftSide || bothSides)
        {
            MeshRenderer face = bothSides ? ModelGeometry.Attach(wheel, "RimInner", meshes.Rim, PoliceModelMaterials.Metal) : rim;
            face.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        }

        return wheel.Transform;
    }
}
