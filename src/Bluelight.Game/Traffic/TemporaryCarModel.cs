using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Traffic;

/// <summary>A plain boxy car with the child names traffic cars need, until the civilian models arrive.</summary>
public static class TemporaryCarModel
{
    /// <summary>
    /// Paired by index with Paints, so both arrays need equal length. ChaseTier searches these
    /// names: fiat gives tier 2, the others 3.
    /// </summary>
    private static readonly string[] Names = { "tmp_vesta", "tmp_fiat", "tmp_soul", "tmp_tempra" };

    private static readonly Color[] Paints = { new(0.7f, 0.1f, 0.1f), new(0.15f, 0.3f, 0.7f), new(0.85f, 0.85f, 0.8f), new(0.2f, 0.5f, 0.25f) };

    public static GameObject Build(Scene scene, GameObject parent, int variant)
    {
        // Wraps variants of either sign: 6 gives 2, -5 gives 1.
        int v = Math.Abs(variant) % Names.Length;
        GameObject car = scene.CreateObject(Names[v] + "_" + variant, parent);
        car.Layer = GameLayers.TrafficCars;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.8f, 4.2f), new Color32(255, 255, 255, 255));
        b.AddBox(new Vector3(0f, 1.4f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f), new Color32(200, 200, 200, 255));
        ModelGeometry.Attach(car, "Body", ModelGeometry.Finish(b, "TmpBody"), new Material("TmpPaint", Paints[v]));
        var hull = car.AddComponent<BoxCollider>();
        // Spans heights 0.35 to 1.55, so the hull's underside sits at axle height.
        hull.Center = new Vector3(0f, 0.95f, 0f);
        hull.Size = new Vector3(1.8f, 1.2f, 4.2f);

        b.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.35f, 0.25f, 12, new Color32(30, 30, 30, 255));
        Mesh wheelMesh = ModelGeometry.Finish(b, "TmpWheel");
        var tyre = new Material("TmpTyre", new Color(0.1f, 0.1f, 0.1f));
        string[] wheels = { "FR", "FL", "BR", "BL" };
        for (int i = 0; i < 4; i++)
        {
            // Even indices go right, the first two in front: i = 2 (BR) lands at x 0.8, z -1.3.
            float x = i % 2 == 0 ? 0.8f : -0.8f;
            float z = i < 2 ? 1.35f : -1.3f;
            ModelGeometry.Attach(car, wheels[i], wheelMesh, tyre, new Vector3(x, 0.35f, z));
        }

        // Sits 0.15 beyond the body's front face at z 2.1; Configure makes its own probe only if
        // this is absent.
        car.CreateChild("RayC", new Vector3(0f, 0.6f, 2.25f));
        GameObject pupose = car.CreateChild("PUPOSE");
        pupose.CreateChild("PUPOSE_Final", new Vector3(0f, 0f, 6f));
        GameObject smoke = car.CreateChild("FX_SM", new Vector3(0f, 1f, 1.6f));
        smoke.SetActive(false);
        return car;
    }
}
