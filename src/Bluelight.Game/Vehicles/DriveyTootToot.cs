/*
 * Poses the arms in three stages. Start waits one frame and calls Init, which fills bodyParts from
 * the node tree, records each complete arm's bone lengths and rest rotations, and reparents its
 * hand to the wheel. LateUpdate then compares each arm's current angles with the rest ones, both
 * from Measure, and applies the difference to the shoulder and, if enabled, the elbow. bodyParts
 * carries the state between stages, and hasInit blocks posing until Init has finished.
 */
using System.Collections;
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Keeps a seated driver's hands on the steering wheel: finds the arm bones and the wheel by their names,
/// pins the hands to the wheel, and each frame turns the shoulders and lower arms so the arms stay joined
/// while the wheel turns them. An arm whose bones are missing, or whose hand is out of reach, is left as it is.
/// </summary>
public class DriveyTootToot : Behaviour
{
    public const float SteeringWheelRange = 100f;

    /// <summary>The climb to the topmost ancestor gives up after this many steps.</summary>
    public const int ClimbLimit = 101;

    /// <summary>
    /// Degrees of turn about the Y axis, added to both shoulders with the same sign.
    /// </summary>
    public float adjustArmSpacing;

    public bool adjustElbowPositions;

    public bool doRotateLowerArms;

    public List<DriveyBodyPart> bodyParts = new();

    public DriveyDetectSettings autoDetectSettings = new();

    public bool hasInit;

    /// <summary>A node name, lower-cased, contains one of the list's words.</summary>
    public static bool ListContains(List<string> stringList, string comparisonString)
    {
        string n = comparisonString.ToLowerInvariant();
        for (int i = 0; i < stringList.Count; i++)
        {
            if (n.Contains(stringList[i], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public static float Distance(Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);

    public static float Distance(Transform a, Vector3 b) => Vector3.Distance(a.Position, b);

    public static float Distance(Vector3 a, Transform b) => Vector3.Distance(a, b.Position);

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 GetMidPoint(Transform point1, Transform point2) => (point1.Position + point2.Position) * 0.5f;

    public void ForceUpdateParts()
    {
        DriveyDetectSettings s = autoDetectSettings;
        if (!s.autoDetectParts)
        {
            return;
        }

        Transform root = s.overrideRoot ?? Transform;
        if (s.overrideRoot == null)
        {
            int steps = 0;
            while (root.Parent != null && steps < ClimbLimit)
            {
                root = root.Parent;
                steps++;
            }

            // A parent still left here means the limit stopped the climb; the scan goes ahead from
            // the ancestor reached.
            if (root.Parent != null)
            {
                Debug.LogError("Preventing stack overflow, please fill in values yourself");
            }
        }

        // Entries filled in by hand are dropped when detection is on. ScanChildren relies on this
        // order: index 0 is left, index 1 is right.
        bodyParts.Clear();
        bodyParts.Add(new DriveyBodyPart("left arm", 0f));
        bodyParts.Add(new DriveyBodyPart("right arm", 0f));
        ScanChildren(root);
    }

    public void ScanChildren(Transform inTransform)
    {
        // Children go first, so with ??= below the deepest match claims each slot: a forearm takes
        // the elbow before its parent upper arm is tested.
        for (int i = 0; i < inTransform.ChildCount; i++)
        {
            ScanChildren(inTransform.GetChild(i));
        }

        DriveyDetectSettings s = autoDetectSettings;
        string n = inTransform.Name;
        if (!ListContains(s.fingerWordMatch, n) && bodyParts.Count >= 2)
        {
            DriveyBodyPart arm = bodyParts[ListContains(s.leftWordMatch, n) ? 0 : 1];
            if (ListContains(s.handWordMatch, n))
            {
                arm.hand ??= inTransform;
            }
            else if (ListContains(s.elbowWordMatch, n))
            {
                arm.elbow ??= inTransform;
            }
            else if (ListContains(s.shoulderWordMatch, n))
            {
                arm.shoulder ??= inTransform;
            }
        }

        // Kept outside the finger test because "steering" contains "ring" and would be rejected
        // there. Later matches overwrite earlier ones, so the last node visited wins.
        if (ListContains(s.followTargetWordMatch, n))
        {
            for (int i = 0; i < bodyParts.Count; i++)
            {
                bodyParts[i].followTarget = inTransform;
            }
        }

        if (inTransform.GameObject.GetComponent<PatrolCarController>() is PatrolCarController car)
        {
            car.SteeringWheelTurnRange = SteeringWheelRange;
        }
    }

    public void Init()
    {
        if (hasInit)
        {
            return;
        }

        ForceUpdateParts();
        // Multiplying by this inverse stores rotations relative to the rig; LateUpdate multiplies
        // by the current rotation to bring them back to world space.
        Quaternion r = Quaternion.Inverse(Transform.Rotation);
        Vector3 u = Transform.Up;
        for (int i = 0; i < bodyParts.Count; i++)
        {
            DriveyBodyPart arm = bodyParts[i];
            if (arm.hand == null || arm.elbow == null || arm.shoulder == null)
            {
                continue;
            }

            // Both lengths must be set before Measure is called, since it divides by them.
            arm.maximumExtension_ShoulderToElbow = Distance(arm.shoulder, arm.elbow);
            arm.maximumExtension_ElbowToHand = Distance(arm.elbow, arm.hand);
            arm.upperArm.originalArmQuat = r * Look(arm.elbow.Position - arm.shoulder.Position, u);
            arm.upperArm.originalStartRotation = r * arm.shoulder.Rotation;
            arm.lowerArm.originalArmQuat = r * Look(arm.hand.Position - arm.elbow.Position, u);
            arm.lowerArm.originalStartRotation = r * arm.elbow.Rotation;
            (float pitch, float elbow, bool ok) = Measure(arm);
            arm.originalShoulderAngle = pitch;
            // Stored negated so that LateUpdate can add it: a rest angle of 120 and a current one
            // of 135 give a change of 15 degrees.
            arm.originalElbowAngle = ok ? -elbow : 0f;
            if (arm.followTarget != null)
            {
                arm.hand.SetParent(arm.followTarget, true);
            }
        }

        hasInit = true;
    }

    protected override void Start() => StartCoroutine(InitNextFrame());

    protected override void LateUpdate()
    {
        if (!hasInit)
        {
            return;
        }

        Quaternion w = Transform.Rotation;
        for (int i = 0; i < bodyParts.Count; i++)
        {
            DriveyBodyPart arm = bodyParts[i];
            if (!arm.IsPoseable)
            {
                continue;
            }

            (float pitch, float elbow, bool ok) = Measure(arm);
            if (!ok)
            {
                // The hand is beyond the arm's reach (or on the shoulder): no elbow angle to follow.
                continue;
            }

            // With a rest pitch of 10 and a current one of 25, q turns by -15 degrees. An offset
            // sign of zero or more, as on both detected arms, applies the inverse, +15.
            Quaternion q = Rotation.AngleAxis(arm.originalShoulderAngle - pitch, Vector3.UnitX);
            Quaternion y = Rotation.AngleAxis(adjustArmSpacing, Vector3.UnitY);
            arm.shoulder!.Rotation = w * arm.upperArm.originalStartRotation * (arm.lateralOffsetSign >= 0f ? Quaternion.Inverse(q) * y : q * y);
            if (adjustElbowPositions)
            {
                // originalArmQuat points +Z from shoulder to elbow at rest, so an unchanged pitch
                // puts the elbow back at its rest offset, one upper-arm length away.
                Vector3 along = Vector3.Transform(Vector3.UnitZ, w * arm.upperArm.originalArmQuat * q);
                arm.elbow!.Position = arm.shoulder.Position + (along * arm.maximumExtension_ShoulderToElbow);
            }

            if (doRotateLowerArms)
            {
                float a = elbow + arm.originalElbowAngle;
                // Changes of one degree or less leave the elbow's rotation untouched.
                if (MathF.Abs(a) > 1f)
                {
                    arm.elbow!.Rotation = w * arm.lowerArm.originalStartRotation * Rotation.AngleAxis(a, Vector3.UnitX);
                }
            }
        }
    }

    /// <summary>The shoulder-to-hand pitch and the elbow angle, degrees; not ok when the angle is undefined.</summary>
    private static (float Pitch, float Elbow, bool Ok) Measure(DriveyBodyPart arm)
    {
        Vector3 v = arm.hand!.Position - arm.shoulder!.Position;
        float flat = MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
        // flat is never negative, so pitch stays between -90 and 90 degrees, whichever way the arm
        // points horizontally.
        float pitch = MathF.Atan2(v.Y, flat) * Mathf.Rad2Deg;
        float s = arm.maximumExtension_ShoulderToElbow, e = arm.maximumExtension_ElbowToHand;
        if (s <= 1e-4f || e <= 1e-4f)
        {
            return (pitch, 0f, false);
        }

        // Law of cosines for the angle at the elbow, where 180 is a straight arm. Two 0.3 bones
        // with the hand 0.3 from the shoulder give 0.09 / 0.18 = 0.5, or 60 degrees. A hand
        // farther away than both bones together gives a value below -1, which has no angle.
        float c = ((e * e) + (s * s) - v.LengthSquared()) / (2f * s * e);
        if (!float.IsFinite(c) || c < -1f || c > 1f)
        {
            return (pitch, 0f, false);
        }

        return (pitch, MathF.Acos(c) * Mathf.Rad2Deg, true);
    }

    /// <summary>
    /// Directions shorter than about 0.00001 return identity, because normalizing a zero vector
    /// would give NaN.
    /// </summary>
    private static Quaternion Look(Vector3 forward, Vector3 up)
        => forward.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotation.LookRotation(Vector3.Normalize(forward), up);

    private IEnumerator InitNextFrame()
    {
        yield return null;
        Init();
    }
}
