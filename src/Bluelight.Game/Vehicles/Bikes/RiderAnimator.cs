using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The rider's animation: a small state machine on "speed", "right", "grounded" and "wheelie" that
/// blends a few procedural poses (tucked in at speed, leaning into turns, leaning back for a wheelie,
/// up on the pegs in the air, a foot down when slow), then a two-bone inverse-kinematics pass that
/// pins hands and feet to their goals. Poses are rotations about the joints only, so the bones never
/// come apart and the rag doll's joints stay where the skeleton has them.
/// </summary>
public class RiderAnimator : Behaviour
{
    public const string SpeedParameter = "speed";
    public const string RightParameter = "right";
    public const string GroundedParameter = "grounded";
    public const string WheelieParameter = "wheelie";

    /// <summary>How fast the pose blends follow the state, per second.</summary>
    public const float BlendRate = 6f;

    public RiderBones Bones = new();

    /// <summary>Height of the road in the rider root's space, for a foot put down.</summary>
    public float GroundHeight;

    private readonly Vector3[] _goalPos = new Vector3[4];
    private readonly Quaternion[] _goalRot = new Quaternion[4];
    private readonly bool[] _hasGoal = new bool[4];
    private readonly float[] _weight = new float[4];
    private readonly Transform?[] _bones = new Transform?[15];
    private readonly Vector3[] _restPos = new Vector3[15];
    private readonly Quaternion[] _restRot = new Quaternion[15];
    private bool _captured;

    public float AnimSpeed { get; private set; }

    public float AnimRight { get; private set; }

    public bool AnimGrounded { get; private set; } = true;

    public float AnimWheelie { get; private set; }

    public RiderState State { get; private set; } = RiderState.FootDown;

    public float Tuck { get; private set; }

    public float LeanBack { get; private set; }

    public float Stand { get; private set; }

    public float FootDown { get; private set; } = 1f;

    public float Lean { get; private set; }

    public float LookBack { get; private set; }

    public void SetFloat(string name, float value)
    {
        value = float.IsFinite(value) ? value : 0f;
        switch (name)
        {
            case SpeedParameter: AnimSpeed = value; break;
            case RightParameter: AnimRight = value; break;
            case WheelieParameter: AnimWheelie = value; break;
            default: Debug.LogWarning("Unknown rider animation parameter."); break;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (name == GroundedParameter)
        {
            AnimGrounded = value;
        }
        else
        {
            Debug.LogWarning("Unknown rider animation parameter.");
        }
    }

    public void ClearGoals()
    {
        Array.Clear(_hasGoal);
        Array.Clear(_weight);
    }

    public void SetIKWeight(AvatarIKGoal goal, float weight) => _weight[(int)goal & 3] = Math.Clamp(weight, 0f, 1f);

    public void SetIKGoal(AvatarIKGoal goal, Vector3 position, Quaternion rotation)
    {
        int i = (int)goal & 3;
        _goalPos[i] = position;
        _goalRot[i] = rotation;
        _hasGoal[i] = true;
    }

    /// <summary>Puts every bone back to the seated pose it was built in.</summary>
    public void ResetPose()
    {
        Capture();
        for (int i = 0; i < _bones.Length; i++)
        {
            Transform? b = _bones[i];
            if (b != null)
            {
                b.LocalPosition = _restPos[i];
                b.LocalRotation = _restRot[i];
            }
        }
    }

    /// <summary>Picks the state from the parameters and poses the body for this frame.</summary>
    public void Evaluate(float dt)
    {
        Capture();
        RiderBones b = Bones;
        if (!b.IsComplete)
        {
            return;
        }

        State = !AnimGrounded ? RiderState.Airborne
            : AnimSpeed <= -1f ? RiderState.Reversing
            : AnimWheelie > 0f && AnimSpeed >= 10f ? RiderState.Wheelie
            : MathF.Abs(AnimSpeed) < 4f ? RiderState.FootDown
            : RiderState.Riding;

        float k = Math.Clamp(BlendRate * dt, 0f, 1f);
        bool moving = State == RiderState.Riding || State == RiderState.Wheelie;
        float tuck = moving ? Math.Clamp(AnimSpeed / 90f, 0f, 1f) + (AnimWheelie < 0f ? -AnimWheelie * 0.4f : 0f) : 0f;
        Tuck = Mathf.Lerp(Tuck, Math.Min(tuck, 1.2f), k);
        LeanBack = Mathf.Lerp(LeanBack, State == RiderState.Wheelie ? AnimWheelie : 0f, k);
        Stand = Mathf.Lerp(Stand, State == RiderState.Airborne ? 1f : 0f, k);
        FootDown = Mathf.Lerp(FootDown, State == RiderState.FootDown || State == RiderState.Reversing ? 1f : 0f, k);
        Lean = Mathf.Lerp(Lean, Math.Clamp(AnimRight, -1f, 1f), k);
        LookBack = Mathf.Lerp(LookBack, State == RiderState.Reversing ? 1f : 0f, k);

        // Start each frame from the built pose, so nothing drifts.
        ResetPose();
        b.Pelvis!.LocalPosition = _restPos[0] + new Vector3(0f, Stand * 0.16f, (Stand * 0.05f) - (LeanBack * 0.05f));
        b.Pelvis.LocalRotation = _restRot[0] * Rotation.Euler(-Stand * 6f, 0f, -Lean * 8f);
        float spinePitch = (Tuck * 30f) - (LeanBack * 24f) + (Stand * 12f);
        b.Spine!.LocalRotation = _restRot[1] * Rotation.Euler(spinePitch, LookBack * 20f, -Lean * 6f);
        b.Head!.LocalRotation = _restRot[2] * Rotation.Euler((-spinePitch * 0.7f) + (LeanBack * 6f), LookBack * 65f, Lean * 4f);
    }

    /// <summary>The inverse-kinematics pass: every limb reaches for its goal, or for where the pose holds it.</summary>
    public void SolveIK()
    {
        RiderBones b = Bones;
        if (!b.IsComplete || Player == null)
        {
            return;
        }

        Transform root = Player;
        Vector3 ground = new(0f, GroundHeight + 0.06f, 0f);

        // The pose's own feet: on the pegs, or the left (and when reversing the right) one on the road.
        Vector3 footL = root.TransformPoint(Vector3.Lerp(RestEnd(11), new Vector3(RestEnd(11).X - 0.14f, ground.Y, RestEnd(11).Z + 0.22f), FootDown));
        float rightDown = State == RiderState.Reversing ? FootDown : 0f;
        Vector3 footR = root.TransformPoint(Vector3.Lerp(RestEnd(14), new Vector3(RestEnd(14).X + 0.14f, ground.Y, RestEnd(14).Z + 0.22f), rightDown));
        Vector3 handL = root.TransformPoint(RestEnd(5));
        Vector3 handR = root.TransformPoint(RestEnd(8));

        Limb(b.UpperArmL!, b.ForearmL!, b.HandL!, Blend(AvatarIKGoal.LeftHand, handL), root.TransformDirection(new Vector3(-1f, -1f, -0.6f)), AvatarIKGoal.LeftHand);
        Limb(b.UpperArmR!, b.ForearmR!, b.HandR!, Blend(AvatarIKGoal.RightHand, handR), root.TransformDirection(new Vector3(1f, -1f, -0.6f)), AvatarIKGoal.RightHand);
        Limb(b.ThighL!, b.ShinL!, b.FootL!, Blend(AvatarIKGoal.LeftFoot, footL), root.TransformDirection(new Vector3(-0.35f, 0.1f, 1f)), AvatarIKGoal.LeftFoot);
        Limb(b.ThighR!, b.ShinR!, b.FootR!, Blend(AvatarIKGoal.RightFoot, footR), root.TransformDirection(new Vector3(0.35f, 0.1f, 1f)), AvatarIKGoal.RightFoot);
    }

    /// <summary>The rider root: the parent of the pelvis.</summary>
    public Transform? Player => Bones.Pelvis?.Parent;

    /// <summary>Where a limb's end bone sat in the built pose, in the rider root's space.</summary>
    private Vector3 RestEnd(int endIndex)
    {
        // End bones are the third of each limb chain; their parents are the two bones before them.
        Vector3 p = _restPos[endIndex] + _restPos[endIndex - 1] + _restPos[endIndex - 2];
        Transform? top = _bones[endIndex - 2]?.Parent;
        if (top == Bones.Pelvis)
        {
            p += _restPos[0];
        }
        else if (top == Bones.Spine)
        {
            p += _restPos[0] + _restPos[1];
        }

        return p;
    }

    private Vector3 Blend(AvatarIKGoal goal, Vector3 pose)
    {
        int i = (int)goal;
        return _hasGoal[i] ? Vector3.Lerp(pose, _goalPos[i], _weight[i]) : pose;
    }

    private void Limb(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 pole, AvatarIKGoal goal)
    {
        float a = lower.LocalPosition.Length();
        float c = end.LocalPosition.Length();
        Vector3 s = upper.Position;
        Vector3 elbow = TwoBone.SolveMiddle(s, target, pole, a, c);
        Aim(upper, lower.LocalPosition, elbow - s);
        Aim(lower, end.LocalPosition, target - lower.Position);
        int i = (int)goal;
        if (_hasGoal[i] && _weight[i] > 0f)
        {
            end.Rotation = Rotation.Slerp(end.Rotation, _goalRot[i], _weight[i]);
        }
    }

    /// <summary>Turns <paramref name="bone"/> so its child at <paramref name="childLocal"/> lies along <paramref name="want"/>.</summary>
    private static void Aim(Transform bone, Vector3 childLocal, Vector3 want)
    {
        if (want.LengthSquared() < 1e-8f || childLocal.LengthSquared() < 1e-8f)
        {
            return;
        }

        Quaternion r = bone.Rotation;
        Vector3 now = Vector3.Transform(Vector3.Normalize(childLocal), r);
        bone.Rotation = Quaternion.Normalize(Rotation.FromToRotation(now, Vector3.Normalize(want)) * r);
    }

    private void Capture()
    {
        if (_captured || !Bones.IsComplete)
        {
            return;
        }

        _captured = true;
        RiderBones b = Bones;
        Transform?[] all = { b.Pelvis, b.Spine, b.Head, b.UpperArmL, b.ForearmL, b.HandL, b.UpperArmR, b.ForearmR, b.HandR, b.ThighL, b.ShinL, b.FootL, b.ThighR, b.ShinR, b.FootR };
        for (int i = 0; i < all.Length; i++)
        {
            _bones[i] = all[i];
            _restPos[i] = all[i]!.LocalPosition;
            _restRot[i] = all[i]!.LocalRotation;
        }
    }
}
