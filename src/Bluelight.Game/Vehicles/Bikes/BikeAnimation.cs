/*
 * Turns the bike's state into the rider's pose and runs his crash cycle. Each LateUpdate first
 * settles a pending impact check, then counts down the rest timer, and only then feeds the
 * animator and solves hands and feet. OnBikeCrash either throws the rider at once or records the
 * speed, so that the next few passes can judge how much was lost. DoCrash sets Crashed on the bike
 * and starts Timer, and Respawn undoes both. While the rider is down his animator is disabled,
 * which stops the pose work but not the timer.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Services;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The police rider: feeds his animation with speed, steering, ground contact and wheelie, pins hands
/// and feet to the bars and pegs, decides when an impact throws him off, turns him into a rag doll the
/// camera follows, and after a rest puts him back in the saddle with the bike upright.
/// </summary>
public class BikeAnimation : Behaviour
{
    /// <summary>No crash counts in the first seconds of a level (the bike settles on the spawn).</summary>
    public const float CrashGraceSeconds = 3f;

    public RiderAnimator? SelfAnimator;

    public bool IKActive = true;

    /// <summary>
    /// Seconds he lies thrown off. It must be above zero, since the countdown in LateUpdate acts
    /// only on a positive Timer.
    /// </summary>
    public float RestTime = 5f;

    public IKPointsClass IKPoints = new();

    public Transform? SelfBike;

    public Transform? Player;

    public Transform? Pelvis;

    public AudioSource? CrashSound;

    public Rigidbody? BikeRigidbody;

    public BikeControl? BikeScript;

    /// <summary>
    /// Seat pose relative to his parent, read once in Awake and restored by Respawn, so he must
    /// already sit correctly when Awake runs.
    /// </summary>
    public Vector3 SelfPosition;

    public Quaternion SelfRotation = Quaternion.Identity;

    /// <summary>
    /// Seconds left until Respawn; zero means no countdown is running.
    /// </summary>
    public float Timer;

    public float Steer;

    /// <summary>
    /// Signed speed, negative in reverse. It is written near the end of LateUpdate, so code that
    /// runs before that sees the previous pass's value.
    /// </summary>
    public float Speed;

    /// <summary>
    /// Grace before a lost contact counts as airborne. It is set to 2 on contact and drains at 10
    /// per second, so Grounded holds for about 0.2 s.
    /// </summary>
    public float GroundedTime;

    public bool Grounded;

    public float CrashSpeed;

    public int FramesSinceCrash;

    public bool IsEvaluatingCrash;

    /// <summary>The rider sits on the bike (not thrown off).</summary>
    public bool IsRiderAttached => Player != null && BikeScript != null && Player.Parent == BikeScript.BikeSettings.MainBody;

    /// <summary>The wheelie input as last given to the animation.</summary>
    public float WheelieInput { get; private set; }

    /// <summary>
    /// An upright bike touching terrain is ignored; other contacts only start the speed-loss check.
    /// </summary>
    public void OnBikeCrash(bool TerrainCollision)
    {
        // Lying over is enough by itself, whatever was hit and however little speed was lost.
        if (BikeScript != null && BikeControl.IsUpsideDown(BikeScript.Transform.LocalEulerAngles))
        {
            DoCrash();
            return;
        }

        if (!TerrainCollision)
        {
            // A new contact during a running check restarts it from the current speed.
            IsEvaluatingCrash = true;
            CrashSpeed = Speed;
            FramesSinceCrash = 0;
        }
    }

    public void DoCrash()
    {
        GameManager? gm = GameManager.Instance;
        // A manager belonging to another scene is treated as absent, so its clock and map do not
        // leak into this one.
        gm = gm != null && gm.Scene == Scene ? gm : null;

        // Without a game manager (a proving ground) the scene's own clock stands in for the level's.
        float since = gm != null ? gm.TimeSinceLevelEnter : Time.TimeSinceLevelLoad;
        // The Crashed test makes repeated calls harmless: they neither restart Timer nor log the
        // event again.
        if (since <= CrashGraceSeconds || BikeScript == null || BikeScript.Crashed)
        {
            return;
        }

        if (IsRiderAttached)
        {
            CrashSound?.Play();
            Player!.SetParent(null, true);
        }

        // Despite the method's name, true switches the physics on.
        DisableRagdoll(true);
        if (SelfAnimator != null)
        {
            // A disabled animator makes LateUpdate return before posing, so the animation does not
            // fight the rag doll.
            SelfAnimator.Enabled = false;
        }

        BikeScript.Crashed = true;
        Timer = RestTime;
        Follow(Pelvis);
        int map = gm?.ActiveMapID ?? 0;
        AnalyticsManager? analytics = AnalyticsManager.Instance;
        if (analytics != null && analytics.Scene == Scene)
        {
            analytics.LogEvent("Crash Event", "Map ID: " + map.ToString(CultureInfo.InvariantCulture),
                "Map enter time: " + since.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Respawn()
    {
        // Nothing is restored without an animator, and Crashed then stays set.
        if (SelfAnimator == null)
        {
            return;
        }

        SelfAnimator.Enabled = true;
        // The bones go back to animation control before he is seated again.
        DisableRagdoll(false);
        Transform? body = BikeScript?.BikeSettings.MainBody;
        if (Player != null && body != null)
        {
            // The local pose is written after the new parent is set, because SelfPosition and
            // SelfRotation are relative to the main body.
            Player.SetParent(body, false);
            Player.LocalPosition = SelfPosition;
            Player.LocalRotation = SelfRotation;
            SelfAnimator.ResetPose();
        }

        // Clearing both here also cancels a countdown or check still running when Respawn is
        // called early.
        Timer = 0f;
        IsEvaluatingCrash = false;
        if (BikeScript != null && BikeScript.Crashed)
        {
            if (BikeRigidbody != null)
            {
                // Only the heading survives: a bike lying at yaw 120 and roll 95 stands up at yaw
                // 120 with no pitch or roll.
                float yaw = Rotation.ToEuler(BikeRigidbody.Rotation).Y;
                BikeRigidbody.AngularVelocity = Vector3.Zero;
                BikeRigidbody.Rotation = Rotation.Euler(0f, yaw, 0f);
            }

            BikeScript.Crashed = false;
            VehicleManager? vm = VehicleManager.Instance;
            VehicleData? active = vm != null && vm.Scene == Scene ? vm.GetActiveVehicle() : null;
            // The camera returns only if this bike is still the active vehicle; otherwise it would
            // be pulled away from the one being driven.
            if (active != null && active.BikeScript == BikeScript)
            {
                Follow(active.Camera3rdPersonTransform);
            }
        }
    }

    /// <summary>True makes the rider a physical rag doll; false pins his bones to the animation again.</summary>
    public void DisableRagdoll(bool Active)
    {
        RiderRagdoll? ragdoll = Player?.GameObject.GetComponent<RiderRagdoll>();
        if (ragdoll == null)
        {
            return;
        }

        // Thrown off at the bike's speed, so he flies on where the bike stopped.
        Vector3 v = Active && BikeRigidbody != null ? BikeRigidbody.Velocity : Vector3.Zero;
        ragdoll.SetPhysical(Active, v);
    }

    protected override void Awake()
    {
        if (SelfBike != null)
        {
            // References already assigned are kept; only empty ones are looked up.
            BikeScript ??= SelfBike.GameObject.GetComponent<BikeControl>();
            BikeRigidbody ??= SelfBike.GameObject.GetComponent<Rigidbody>();
        }

        if (Player != null)
        {
            SelfAnimator ??= Player.GameObject.GetComponent<RiderAnimator>();
            SelfPosition = Player.LocalPosition;
            SelfRotation = Player.LocalRotation;
        }

        // He starts seated: kinematic bones, colliders off, as after a respawn.
        DisableRagdoll(false);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        BikeControl? bike = BikeScript;
        if (bike == null)
        {
            return;
        }

        if (IsEvaluatingCrash)
        {
            // The loss must reach a quarter of the impact speed and at least 10: from 60 it takes
            // 15, from 20 it takes 10. Passes with a count of 0, 1 and 2 compare, and the next one
            // ends the check. Speed is refreshed further down, so the first pass still sees the
            // recorded value and the later ones see the loss.
            if (FramesSinceCrash <= 2 && MathF.Abs(CrashSpeed - Speed) >= MathF.Max(CrashSpeed / 40f * 10f, 10f))
            {
                IsEvaluatingCrash = false;
                DoCrash();
            }
            else if (FramesSinceCrash <= 2)
            {
                FramesSinceCrash++;
            }
            else
            {
                IsEvaluatingCrash = false;
            }
        }

        if (Timer > 0f)
        {
            // This stands before the animator check below, because the animator is disabled during
            // the whole countdown.
            Timer -= dt;
            if (Timer <= 0f)
            {
                Respawn();
            }
        }

        RiderAnimator? anim = SelfAnimator;
        if (anim == null || !anim.Enabled)
        {
            return;
        }

        // The rider leans into a turn only above 50 with the wheels down; otherwise the value
        // eases out at 10 per second, from full steer to zero in 0.1 s.
        Steer = bike.Speed > 50f && bike.Grounded ? bike.Steer : Mathf.MoveTowards(Steer, 0f, 10f * dt);
        if (bike.Grounded)
        {
            GroundedTime = 2f;
            Grounded = true;
        }
        else
        {
            GroundedTime = Mathf.MoveTowards(GroundedTime, 0f, 10f * dt);
            if (GroundedTime <= 0f)
            {
                Grounded = false;
            }
        }

        // The bike's own speed carries no sign, so gear and Backwards supply it. OnAnimatorIK uses
        // the sign to spot reversing.
        Speed = bike.CurrentGear <= 0 && bike.Backwards ? -bike.Speed : bike.Speed;
        WheelieInput = bike.ReadInput().Wheelie;
        anim.SetFloat(RiderAnimator.SpeedParameter, Speed);
        anim.SetFloat(RiderAnimator.RightParameter, Steer);
        anim.SetBool(RiderAnimator.GroundedParameter, Grounded);
        anim.SetFloat(RiderAnimator.WheelieParameter, WheelieInput);
        // The order matters: Evaluate makes the base pose, OnAnimatorIK sets this pass's goals,
        // and SolveIK bends the limbs of that pose towards them.
        anim.Evaluate(dt);
        OnAnimatorIK();
        anim.SolveIK();
    }

    /// <summary>Sets the hand and foot goals for this pass.</summary>
    private void OnAnimatorIK()
    {
        RiderAnimator anim = SelfAnimator!;
        // Goals from the last pass must go, since the branches below may set fewer this time.
        anim.ClearGoals();
        if (!IKActive)
        {
            anim.SetIKWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }

        // Relies on the four limb goals having the enum values 0 to 3.
        for (int g = 0; g < 4; g++)
        {
            anim.SetIKWeight((AvatarIKGoal)g, 1f);
        }

        Goal(anim, AvatarIKGoal.LeftHand, IKPoints.LeftHand);
        // In reverse only the left hand is given a target; the other limbs get none.
        if (Speed <= -1f)
        {
            return;
        }

        Goal(anim, AvatarIKGoal.RightHand, IKPoints.RightHand);
        Goal(anim, AvatarIKGoal.RightFoot, IKPoints.RightFoot);
        // At 30 or below the left foot gets no peg target.
        if (BikeScript != null && BikeScript.Speed > 30f)
        {
            Goal(anim, AvatarIKGoal.LeftFoot, IKPoints.LeftFoot);
        }
    }

    private static void Goal(RiderAnimator anim, AvatarIKGoal goal, Transform? target)
    {
        // An unassigned target leaves the goal cleared.
        if (target != null)
        {
            anim.SetIKGoal(goal, target.Position, target.Rotation);
        }
    }

    private void Follow(Transform? target)
    {
        CameraManager? cam = CameraManager.Instance;
        // A missing target leaves the camera on whatever it followed before.
        if (cam != null && cam.Scene == Scene && target != null)
        {
            cam.ActiveFollowTarget = target;
        }
    }
}
