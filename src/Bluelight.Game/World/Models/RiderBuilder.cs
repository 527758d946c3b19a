/*
 * Builds the rider's bone hierarchy from a pose and hangs a mesh on each bone. Build works
 * outwards from pelvis to spine and head, then runs once per side for an arm and a leg, filling in
 * the caller's RiderBones as it goes. Joint positions are all in pose space; Bone turns them into
 * offsets from the parent, while mesh shapes are given relative to their own bone. One MeshBuilder
 * serves the whole figure, so the shapes for a bone must be added directly before its Attach call.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The police rider as a jointed figure: pelvis, spine, head, and for each side an upper arm, forearm
/// and hand, and a thigh, shin and foot, each bone the parent of the next and built with no rest
/// rotation, so the animation and the rag doll turn them about their joints. Bones are placed from a
/// seated pose in the bike's model space.
/// </summary>
public static class RiderBuilder
{
    /// <summary>
    /// Sideways distance from the chest's centre line to each shoulder, which puts the shoulders
    /// 0.4 apart.
    /// </summary>
    public const float ShoulderHalfWidth = 0.2f;

    public const float HipHalfWidth = 0.1f;

    /// <summary>Builds the rider under <paramref name="parent"/> (whose space is the pose's); returns the root, "Player".</summary>
    public static GameObject Build(GameObject parent, in CrewPose pose, RiderBones bones)
    {
        GameObject root = parent.CreateChild("Player");
        root.Layer = parent.Layer;

        // The neck joint is not part of the pose; it is taken 45% of the way from chest to head.
        Vector3 neck = Vector3.Lerp(pose.Chest, pose.Head, 0.45f);
        Transform pelvis = Bone(root.Transform, "Pelvis", pose.Hip, Vector3.Zero);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.02f, -0.02f), new Vector3(0.34f, 0.16f, 0.24f), PoliceColours.Trousers);
        Attach(pelvis, b, "PelvisMesh");

        Transform spine = Bone(pelvis, "Spine", pose.Hip + new Vector3(0f, 0.06f, 0f), pose.Hip);
        // The chest as seen from the spine bone, which sits 0.06 above the hip; the same offset
        // has to be subtracted here and passed as parentAt for the head and upper arms.
        Vector3 chestL = pose.Chest - (pose.Hip + new Vector3(0f, 0.06f, 0f));
        ModelGeometry.AddBeam(b, Vector3.Zero, chestL, 0.34f, 0.22f, pose.Jacket);
        b.AddBox(chestL + new Vector3(0f, -0.03f, 0f), new Vector3(0.44f, 0.12f, 0.22f), pose.Top);
        Attach(spine, b, "TorsoMesh");

        Transform head = Bone(spine, "Head", neck, pose.Hip + new Vector3(0f, 0.06f, 0f));
        // Head centre relative to the neck joint. The helmet parts are placed around it, so they
        // swing about the neck when the head bone turns.
        Vector3 skull = pose.Head - neck;
        ModelGeometry.AddBeam(b, new Vector3(0f, -0.04f, 0f), skull * 0.5f, 0.09f, pose.Skin);
        b.AddSphere(skull, 0.145f, 8, 12, PoliceColours.HelmetWhite);
        // The visor sits towards +Z, the way the rider faces; the boots are shifted the same way.
        b.AddBox(skull + new Vector3(0f, -0.005f, 0.115f), new Vector3(0.19f, 0.07f, 0.05f), PoliceColours.Visor);
        b.AddBox(skull + new Vector3(0f, -0.095f, 0.095f), new Vector3(0.11f, 0.04f, 0.05f), PoliceColours.HelmetWhite);
        Attach(head, b, "HeadMesh");
        bones.Pelvis = pelvis;
        bones.Spine = spine;
        bones.Head = head;

        // First pass is the left side at negative X, second the right at positive X.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            Vector3 shoulder = pose.Chest + new Vector3(side * ShoulderHalfWidth, -0.04f, 0f);
            Vector3 hand = side < 0 ? pose.HandLeft : pose.HandRight;
            // The pose gives hands but no elbows, so the elbow is solved from the two arm lengths,
            // with a hint pointing outwards, down and back. Knees need no such step, as the pose
            // holds them.
            Vector3 elbow = TwoBone.SolveMiddle(shoulder, hand, new Vector3(side * 0.8f, -1f, -0.4f), PoliceCrewBuilder.UpperArmLength, PoliceCrewBuilder.ForearmLength);
            Transform upper = Bone(spine, "UpperArm_" + s, shoulder, pose.Hip + new Vector3(0f, 0.06f, 0f));
            Transform fore = Bone(upper, "Forearm_" + s, elbow, shoulder);
            Transform palm = Bone(fore, "Hand_" + s, hand, elbow);
            // From the bone's origin to the next joint, so the upper arm ends where the forearm
            // bone begins; forearm, thigh and shin follow the same rule. The sphere rounds off the
            // shoulder.
            ModelGeometry.AddBeam(b, Vector3.Zero, elbow - shoulder, 0.1f, pose.Top);
            b.AddSphere(Vector3.Zero, 0.065f, 5, 8, pose.Top);
            Attach(upper, b, "UpperArmMesh_" + s);
            ModelGeometry.AddBeam(b, Vector3.Zero, hand - elbow, 0.085f, pose.Top);
            Attach(fore, b, "ForearmMesh_" + s);
            b.AddSphere(Vector3.Zero, 0.05f, 5, 8, PoliceColours.Trim);
            Attach(palm, b, "HandMesh_" + s);

            Vector3 hip = pose.Hip + new Vector3(side * HipHalfWidth, 0f, 0f);
            Vector3 knee = side < 0 ? pose.KneeLeft : pose.KneeRight;
            Vector3 foot = side < 0 ? pose.FootLeft : pose.FootRight;
            Transform thigh = Bone(pelvis, "Thigh_" + s, hip, pose.Hip);
            Transform shin = Bone(thigh, "Shin_" + s, knee, hip);
            Transform boot = Bone(shin, "Foot_" + s, foot, knee);
            ModelGeometry.AddBeam(b, Vector3.Zero, knee - hip, 0.15f, PoliceColours.Trousers);
            Attach(thigh, b, "ThighMesh_" + s);
            ModelGeometry.AddBeam(b, Vector3.Zero, foot - knee, 0.12f, PoliceColours.Trousers);
            Attach(shin, b, "ShinMesh_" + s);
            // The foot is the last bone of the leg, so its box has fixed sizes instead of reaching
            // for another joint.
            b.AddBox(new Vector3(0f, -0.02f, 0.05f), new Vector3(0.11f, 0.1f, 0.26f), PoliceColours.Boots);
            Attach(boot, b, "BootMesh_" + s);
            if (side < 0)
            {
                (bones.UpperArmL, bones.ForearmL, bones.HandL, bones.ThighL, bones.ShinL, bones.FootL) = (upper, fore, palm, thigh, shin, boot);
            }
            else
            {
                (bones.UpperArmR, bones.ForearmR, bones.HandR, bones.ThighR, bones.ShinR, bones.FootR) = (upper, fore, palm, thigh, shin, boot);
            }
        }

        return root;
    }

    /// <summary>A bone at <paramref name="at"/> (pose space) whose parent sits at <paramref name="parentAt"/>.</summary>
    private static Transform Bone(Transform parent, string name, Vector3 at, Vector3 parentAt)
    {
        // Plain subtraction is enough only because bones have no rest rotation. parentAt must be
        // the exact point the parent was placed at, or this bone and those below it shift. The
        // layer is copied from the parent, so the root's layer passes down the chain.
        GameObject go = parent.GameObject.CreateChild(name, at - parentAt);
        go.Layer = parent.GameObject.Layer;
        return go.Transform;
    }

    /// <summary>
    /// All parts share one material; their colours come from the shapes in the builder.
    /// </summary>
    private static void Attach(Transform bone, MeshBuilder b, string name)
        => ModelGeometry.Attach(bone.GameObject, name, ModelGeometry.Finish(b, name), PoliceModelMaterials.Figure);
}
