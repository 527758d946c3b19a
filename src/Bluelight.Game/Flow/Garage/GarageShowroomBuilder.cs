using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Flow.Garage;

/// <summary>
/// Builds the garage showroom far below the maps: a tiled floor, a back wall with the fleet's sign and
/// blue and red light strips, side walls, a turntable ringed with blue light, a few workshop props, warm
/// lamps overhead, the camera rig, and, on first showing, one display model per police vehicle on the turntable.
/// </summary>
public static class GarageShowroomBuilder
{
    /// <summary>Where the showroom stands: well away from both maps.</summary>
    public static readonly Vector3 DefaultOrigin = new(0f, -500f, 0f);

    /// <summary>The turntable pivot sits at a car's middle height so the camera, looking at it, frames the car.</summary>
    public const float PivotHeight = 0.7f;

    public const float DiscRadius = 3.3f;

    public const float DiscTop = 0.12f;

    /// <summary>Camera rig position relative to the showroom's origin.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.45f, -6.7f);

    /// <summary>Yaw of the display models on the turntable at rest: the front three-quarters to the camera.</summary>
    public const float ModelYaw = 148f;

    private static readonly Material Floor = new("GarageFloor", Color.White) { Smoothness = 0.55f };
    private static readonly Material Wall = new("GarageWall", Color.White) { Smoothness = 0.1f };
    private static readonly Material Shadow = new("GarageContactShadow", new Color(0f, 0f, 0f, 0.3f)) { Transparent = true, Unlit = true };
    private static readonly Material StripBlue = Glow("GarageStripBlue", new Color(0.15f, 0.42f, 1f));
    private static readonly Material StripRed = Glow("GarageStripRed", new Color(1f, 0.16f, 0.16f));
    private static readonly Material StripWhite = Glow("GarageStripWhite", new Color(1f, 0.96f, 0.88f));

    public static GarageShowroom Build(Scene scene, Vector3 origin)
    {
        GameObject root = scene.CreateObject("Garage");
        root.Transform.Position = origin;

        BuildRoom(root);
        BuildProps(root);
        BuildLamps(root);

        GameObject pivot = root.CreateChild("Turntable", new Vector3(0f, PivotHeight, 0f));
        var turntable = pivot.AddComponent<GarageRotatingCamera>();
        turntable.rotatespeed = 40f;
        turntable.deadZone = 24f;
        BuildDisc(pivot);

        GameObject rig = root.CreateChild("GarageCameraPoint", CameraPosition);
        rig.Transform.LookAt(pivot.Transform.Position);
        turntable.CameraHolder = rig;

        // The display models are made when the garage first shows each one: the first menu needs none of them.
        return new GarageShowroom(root, turntable, rig.Transform, pivot.Transform);
    }

    /// <summary>The display model of vehicle <paramref name="id"/> on the turntable, hidden; null for an unknown id.</summary>
    public static GameObject? BuildModel(GarageShowroom showroom, int id)
    {
        Scene scene = showroom.Root.Scene;
        PoliceVehicleParts? parts = PoliceVehicleFactory.Build(scene, id, showroom.Pivot.GameObject, displayOnly: true);
        if (parts == null)
        {
            return null;
        }

        Transform t = parts.Container.Transform;
        t.LocalPosition = new Vector3(0f, -PivotHeight + DiscTop, 0f);
        t.LocalRotation = Rotation.Euler(0f, ModelYaw, 0f);
        AddContactShadow(parts);
        parts.Container.SetActive(false);
        return parts.Container;
    }

    private static void BuildRoom(GameObject root)
    {
        var b = new MeshBuilder();
        b.AddGroundGrid(Vector3.Zero, 40f, 40f, 20, 20, new Color32(40, 42, 48), new Color32(46, 48, 55));
        Static(root, "Floor", ModelGeometry.Finish(b, "Garage Floor"), Floor);

        // Back wall with lighter panels, side walls, skirting.
        var wallColour = new Color32(24, 28, 38);
        b.AddBox(new Vector3(0f, 5f, 9.6f), new Vector3(30f, 10f, 0.2f), wallColour);
        for (int i = -4; i <= 4; i++)
        {
            b.AddBox(new Vector3(i * 3f, 4.2f, 9.47f), new Vector3(2.7f, 7.2f, 0.06f), new Color32(34, 40, 56));
        }

        b.AddBox(new Vector3(-13f, 5f, -1.5f), new Vector3(0.2f, 10f, 22f), wallColour);
        b.AddBox(new Vector3(13f, 5f, -1.5f), new Vector3(0.2f, 10f, 22f), wallColour);
        b.AddBox(new Vector3(0f, 0.08f, 9.42f), new Vector3(30f, 0.16f, 0.1f), new Color32(14, 16, 20));
        b.AddBox(new Vector3(-12.85f, 0.08f, -1.5f), new Vector3(0.1f, 0.16f, 22f), new Color32(14, 16, 20));
        b.AddBox(new Vector3(12.85f, 0.08f, -1.5f), new Vector3(0.1f, 0.16f, 22f), new Color32(14, 16, 20));

        // Parking bay lines either side of the turntable.
        var line = new Color32(210, 190, 60);
        foreach (float x in new[] { -9.5f, -6.5f, 6.5f, 9.5f })
        {
            b.AddBox(new Vector3(x, 0.005f, 3f), new Vector3(0.12f, 0.01f, 5.5f), line);
        }

        Static(root, "Walls", ModelGeometry.Finish(b, "Garage Walls"), Wall);

        // Light strips: blue along the wall, red accents above it, blue skirting glow.
        b.AddBox(new Vector3(0f, 3f, 9.42f), new Vector3(27f, 0.09f, 0.05f), Color32.White);
        b.AddBox(new Vector3(0f, 0.2f, 9.4f), new Vector3(29.6f, 0.03f, 0.05f), Color32.White);
        Static(root, "BlueStrips", ModelGeometry.Finish(b, "Garage Blue Strips"), StripBlue);
        for (int i = -4; i <= 4; i += 2)
        {
            b.AddBox(new Vector3(i * 3f, 3.3f, 9.42f), new Vector3(2f, 0.06f, 0.05f), Color32.White);
        }

        Static(root, "RedStrips", ModelGeometry.Finish(b, "Garage Red Strips"), StripRed);

        GameObject sign = root.CreateChild("FleetSign", new Vector3(0f, 5.1f, 9.4f));
        var title = sign.AddComponent<TextMesh>();
        title.Text = "PATROL FLEET";
        title.LineHeight = 1.1f;
        title.Bold = true;
        title.Color = new Color(0.92f, 0.95f, 1f);
        GameObject sub = root.CreateChild("DivisionSign", new Vector3(0f, 4.3f, 9.4f));
        var subtitle = sub.AddComponent<TextMesh>();
        subtitle.Text = "BLUELIGHT DIVISION  -  VEHICLE BAY";
        subtitle.LineHeight = 0.38f;
        subtitle.Color = new Color(0.35f, 0.6f, 1f);
    }

    private static void BuildDisc(GameObject pivot)
    {
        // The plinth and its light ring stay put; the disc turns with the pivot.
        var b = new MeshBuilder();
        float floor = -PivotHeight;
        b.AddCylinder(new Vector3(0f, floor + 0.05f, 0f), Vector3.UnitY, DiscRadius - 0.02f, 0.1f, 48, new Color32(78, 82, 92));
        b.AddCylinder(new Vector3(0f, floor + 0.105f, 0f), Vector3.UnitY, 0.7f, 0.012f, 24, new Color32(30, 90, 220));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            Quaternion q = Rotation.Euler(0f, a, 0f);
            Vector3 at = Vector3.Transform(new Vector3(0f, 0f, (DiscRadius + 0.7f) * 0.5f), q);
            b.AddBox(at + new Vector3(0f, floor + 0.104f, 0f), new Vector3(0.06f, 0.01f, DiscRadius - 0.8f), new Color32(112, 118, 132), q);
        }

        ModelGeometry.Attach(pivot, "Disc", ModelGeometry.Finish(b, "Turntable Disc"), Floor);
    }

    private static void BuildProps(GameObject root)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.03f, 0f), Vector3.UnitY, DiscRadius + 0.15f, 0.06f, 48, new Color32(28, 30, 36));

        // Traffic cones.
        foreach (Vector3 at in new[] { new Vector3(-6.2f, 0f, -1.2f), new Vector3(-5.4f, 0f, 0.4f), new Vector3(6.4f, 0f, 1.8f), new Vector3(5.6f, 0f, -0.6f) })
        {
            b.AddBox(at + new Vector3(0f, 0.02f, 0f), new Vector3(0.46f, 0.04f, 0.46f), new Color32(20, 20, 22));
            b.AddTaperedBox(at + new Vector3(0f, 0.39f, 0f), new Vector2(0.34f, 0.34f), new Vector2(0.06f, 0.06f), 0.7f, new Color32(240, 96, 20));
            b.AddTaperedBox(at + new Vector3(0f, 0.42f, 0f), new Vector2(0.2f, 0.2f), new Vector2(0.15f, 0.15f), 0.12f, new Color32(240, 240, 240));
        }

        // A stack of tyres and a tool cabinet.
        for (int i = 0; i < 4; i++)
        {
            b.AddCylinder(new Vector3(8.2f, 0.13f + (i * 0.25f), 6.4f), Vector3.UnitY, 0.36f, 0.24f, 16, PoliceColours.Tyre);
        }

        b.AddBox(new Vector3(-9f, 0.6f, 7.6f), new Vector3(1.4f, 1.2f, 0.6f), new Color32(170, 24, 28));
        for (int i = 0; i < 4; i++)
        {
            b.AddBox(new Vector3(-9f, 0.25f + (i * 0.26f), 7.29f), new Vector3(1.3f, 0.02f, 0.01f), new Color32(60, 10, 12));
        }

        // Barrier boards along the sides.
        foreach (float x in new[] { -11.2f, 11.2f })
        {
            b.AddBox(new Vector3(x, 0.5f, 2f), new Vector3(0.1f, 0.3f, 3f), new Color32(235, 235, 235));
            for (int i = 0; i < 5; i++)
            {
                b.AddBox(new Vector3(x + (x < 0 ? 0.06f : -0.06f), 0.5f, 0.9f + (i * 0.6f)), new Vector3(0.01f, 0.3f, 0.3f), new Color32(220, 30, 30));
            }

            b.AddBox(new Vector3(x, 0.18f, 0.6f), new Vector3(0.06f, 0.36f, 0.06f), new Color32(40, 40, 44));
            b.AddBox(new Vector3(x, 0.18f, 3.4f), new Vector3(0.06f, 0.36f, 0.06f), new Color32(40, 40, 44));
        }

        Static(root, "Props", ModelGeometry.Finish(b, "Garage Props"), Wall);

        ModelGeometry.AddRing(b, new Vector3(0f, 0.065f, 0f), Vector3.UnitY, DiscRadius + 0.17f, 0.04f, 64, Color32.White);
        Static(root, "TurntableRing", ModelGeometry.Finish(b, "Turntable Ring"), StripBlue);

        // Wall lamps over the sign.
        for (int i = -1; i <= 1; i += 2)
        {
            b.AddBox(new Vector3(i * 5f, 7.6f, 9.4f), new Vector3(2.4f, 0.12f, 0.12f), Color32.White);
        }

        Static(root, "WallLamps", ModelGeometry.Finish(b, "Garage Wall Lamps"), StripWhite);
    }

    // The showroom has no cast shadows; a soft dark patch under the wheels keeps the model on the disc.
    private static void AddContactShadow(PoliceVehicleParts parts)
    {
        PoliceVehicleProfile profile = parts.Profile;
        var b = new MeshBuilder();
        float halfX = (profile.IsMotorbike ? 0.35f : profile.Width * 0.5f) + 0.12f;
        float halfZ = (profile.Length * 0.5f) + 0.1f;
        for (int i = 0; i < 3; i++)
        {
            // Three nested layers fake a blurred edge.
            float k = 1f - (i * 0.12f);
            b.AddBox(new Vector3(0f, 0.004f + (i * 0.002f), 0f), new Vector3(halfX * 2f * k, 0.002f, halfZ * 2f * k), Color32.White);
        }

        ModelGeometry.Attach(parts.Container, "ContactShadow", ModelGeometry.Finish(b, "Contact Shadow"), Shadow);
    }

    private static void BuildLamps(GameObject root)
    {
        Lamp(root, "KeyLightLeft", new Vector3(-4.5f, 6f, -3f), new Color(1f, 0.95f, 0.86f), 1.5f, 18f);
        Lamp(root, "KeyLightRight", new Vector3(4.5f, 6f, -3f), new Color(1f, 0.95f, 0.86f), 1.5f, 18f);
        Lamp(root, "TopLight", new Vector3(0f, 5.5f, 4f), new Color(0.86f, 0.9f, 1f), 1.1f, 12f);
        Lamp(root, "BackGlow", new Vector3(0f, 1.5f, 8f), new Color(0.2f, 0.4f, 1f), 0.9f, 9f);
    }

    private static void Lamp(GameObject root, string name, Vector3 at, Color colour, float intensity, float range)
    {
        GameObject go = root.CreateChild(name, at);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = colour;
        light.Intensity = intensity;
        light.Range = range;
    }

    private static void Static(GameObject root, string name, Mesh mesh, Material material)
    {
        MeshRenderer r = ModelGeometry.Attach(root, name, mesh, material);
        r.IsStatic = true;
        r.GameObject.IsStatic = true;
    }

    private static Material Glow(string name, Color colour) => new(name, colour)
    {
        Unlit = true,
        EmissionColor = colour,
        EmissionIntensity = 1.5f,
    };
}
