using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The seated officer: body, legs and head in one mesh, and each arm as a chain of nodes (shoulder,
/// elbow, hand) so an arm rig can bend it later. The elbows are placed by a two-bone reach from the
/// shoulder to the hand, bent outwards and down.
/// </summary>
public static class PoliceCrewBuilder
{
    public const float UpperArmLength = 0.29f;

    public const float ForearmLength = 0.27f;

    /// <summary>Builds the figure under <paramref name="model"/>; the two shoulder nodes go to <paramref name="parts"/>.</summary>
    public static GameObject AddFigure(GameObject model, string name, in CrewPose pose, PoliceVehicleParts parts)
    {
        GameObject figure = model.CreateChild(name);
        figure.Layer = model.Layer;
        var b = new MeshBuilder();

        // Torso from the hips to the chest, with a jacket or vest over the shirt.
        ModelGeometry.AddBeam(b, pose.Hip, pose.Chest, 0.36f, 0.22f, pose.Jacket);
        Vector3 across = Vector3.UnitX;
        b.AddBox(pose.Chest + new Vector3(0f, -0.02f, 0f), new Vector3(0.44f, 0.1f, 0.2f), pose.Top);
        ModelGeometry.AddBeam(b, pose.Chest, Vector3.Lerp(pose.Chest, pose.Head, 0.55f), 0.09f, pose.Skin);

        // Legs: thighs to the knees, shins to the feet, boots.
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 hip = pose.Hip + (across * (0.1f * side));
            Vector3 knee = side < 0 ? pose.KneeLeft : pose.KneeRight;
            Vector3 foot = side < 0 ? pose.FootLeft : pose.FootRight;
            ModelGeometry.AddBeam(b, hip, knee, 0.15f, PoliceColours.Trousers);
            ModelGeometry.AddBeam(b, knee, foot, 0.12f, PoliceColours.Trousers);
            b.AddBox(foot + new Vector3(0f, -0.02f, 0.05f), new Vector3(0.11f, 0.09f, 0.24f), PoliceColours.Boots);
        }

        if (pose.Helmet)
        {
            b.AddSphere(pose.Head, 0.145f, 8, 12, PoliceColours.HelmetWhite);
            b.AddBox(pose.Head + new Vector3(0f, -0.005f, 0.115f), new Vector3(0.19f, 0.07f, 0.05f), PoliceColours.Visor);
            b.AddBox(pose.Head + new Vector3(0f, -0.095f, 0.095f), new Vector3(0.11f, 0.04f, 0.05f), PoliceColours.HelmetWhite);
        }
        else
        {
            b.AddSphere(pose.Head, 0.1f, 8, 12, pose.Skin);
            b.AddBox(pose.Head + new Vector3(0f, -0.02f, 0.095f), new Vector3(0.03f, 0.04f, 0.03f), pose.Skin);
        }

        if (!pose.Helmet && !pose.Cap)
        {
            b.AddSphere(pose.Head + new Vector3(0f, 0.025f, -0.015f), 0.097f, 6, 10, PoliceColours.Hair);
        }
        else if (!pose.Helmet)
        {
            // Peaked cap: crown, white band, short peak (short so a camera at the eyes sees past it).
            b.AddCylinder(pose.Head + new Vector3(0f, 0.075f, -0.005f), Vector3.UnitY, 0.112f, 0.06f, 12, PoliceColours.UniformNavy);
            b.AddCylinder(pose.Head + new Vector3(0f, 0.04f, -0.005f), Vector3.UnitY, 0.108f, 0.025f, 12, PoliceColours.CapBand);
            b.AddBox(pose.Head + new Vector3(0f, 0.035f, 0.12f), new Vector3(0.15f, 0.012f, 0.06f), PoliceColours.Trim);
        }

        ModelGeometry.Attach(figure, "Body", ModelGeometry.Finish(b, name + "Body"), PoliceModelMaterials.Figure);

        Vector3 shoulderL = pose.Chest + new Vector3(-0.21f, -0.04f, 0f);
        Vector3 shoulderR = pose.Chest + new Vector3(0.21f, -0.04f, 0f);
        parts.DriverArms.Add(AddArm(figure, "L", shoulderL, pose.HandLeft, -1f, pose));
        parts.DriverArms.Add(AddArm(figure, "R", shoulderR, pose.HandRight, 1f, pose));
        parts.Driver = figure;
        return figure;
    }

    /// <summary>Where the elbow goes for a shoulder-to-hand reach, bent towards <paramref name="pole"/>.</summary>
    public static Vector3 SolveElbow(Vector3 shoulder, Vector3 hand, Vector3 pole)
    {
        const float a = UpperArmLength, c = ForearmLength;
        Vector3 to = hand - shoulder;
        float d = to.Length();
        if (d < 1e-4f)
        {
            return shoulder + (Vector3.Normalize(pole) * a);
        }

        Vector3 dir = to / d;
        if (d >= a + c)
        {
            return shoulder + (dir * (d * a / (a + c)));
        }

        float x = ((a * a) - (c * c) + (d * d)) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, (a * a) - (x * x)));
        Vector3 bend = pole - (Vector3.Dot(pole, dir) * dir);
        bend = bend.LengthSquared() < 1e-8f ? Vector3.UnitY * -1f : Vector3.Normalize(bend);
        return shoulder + (dir * x) + (bend * h);
    }

    private static Transform AddArm(GameObject figure, string side, Vector3 shoulder, Vector3 hand, float sign, in CrewPose pose)
    {
        Vector3 elbow = SolveElbow(shoulder, hand, new Vector3(sign * 0.8f, -1f, -0.2f));
        var b = new MeshBuilder();

        // Bone names the arm rig's word lists pick up (shoulder, elbow, hand); mesh names carry none of its words.
        GameObject arm = figure.CreateChild("Shoulder_" + side, shoulder);
        arm.Layer = figure.Layer;
        ModelGeometry.AddBeam(b, Vector3.Zero, elbow - shoulder, 0.1f, pose.Top);
        b.AddSphere(Vector3.Zero, 0.06f, 5, 8, pose.Top);
        ModelGeometry.Attach(arm, "Sleeve_" + side, ModelGeometry.Finish(b, "Sleeve"), PoliceModelMaterials.Figure);

        GameObject forearm = arm.CreateChild("Elbow_" + side, elbow - shoulder);
        forearm.Layer = figure.Layer;
        ModelGeometry.AddBeam(b, Vector3.Zero, hand - elbow, 0.085f, pose.Top);
        ModelGeometry.Attach(forearm, "Cuff_" + side, ModelGeometry.Finish(b, "Cuff"), PoliceModelMaterials.Figure);

        GameObject handNode = forearm.CreateChild("Hand_" + side, hand - elbow);
        handNode.Layer = figure.Layer;
        b.AddSphere(Vector3.Zero, 0.045f, 5, 8, pose.Helmet ? PoliceColours.Trim : pose.Skin);
        ModelGeometry.Attach(handNode, "Glove_" + side, ModelGeometry.Finish(b, "Glove"), PoliceModelMaterials.Figure);
        return arm.Transform;
    }
}
