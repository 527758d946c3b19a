/*
 * Runs the bike's per-frame side: input, steering, lean, wheelie, gears and engine sound. Update
 * refreshes Speed from the rigidbody, wraps the position on the tiled map, and then calls Ride,
 * Gearbox, Reverse and EngineSound in that order, each using what the earlier ones left in
 * Acceleration, Braking and CurrentGear. Lean and air pitch are not written to the body directly:
 * Ride multiplies them into _pendingTurn, and ApplyPendingTurn hands the sum to the physics and
 * clears it. While Crashed is set, Ride is skipped.
 */
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Vehicles;

public partial class BikeControl
{
    /// <summary>
    /// Rotation gathered since the last physics step, in the bike's own axes. Several frames may
    /// add to it before it is applied, so it is multiplied into, not overwritten.
    /// </summary>
    private Quaternion _pendingTurn = Quaternion.Identity;

    /// <summary>The controls as the input layer gives them (or the override).</summary>
    public BikeInput ReadInput()
    {
        // An override wins before the input manager is looked up, so it also works in a scene
        // without one.
        if (InputOverride is BikeInput forced)
        {
            return forced;
        }

        InputManager? im = InputManager.Instance;
        if (im == null || im.Scene != Scene)
        {
            // The default is all zeros, so the bike gets no throttle, steering or brake.
            return default;
        }

        // Values that are not finite become 0, because NaN passes through Math.Clamp and would
        // spread into steering and rotations.
        return new BikeInput(
            Finite(im.GetAcceleration(InputManager.MovementType.Both)),
            Finite(im.GetHandbrake()),
            Finite(im.GetHorizontalTurn(InputManager.MovementType.Both)),
            Finite(im.GetWheelie()),
            Finite(im.GetNitro()));
    }

    public void ShiftUp()
    {
        BikeSetting s = BikeSettings;
        float now = Time.TimeSinceLevelLoad;
        // ShiftDelay is a level time, not a duration: both shift directions are refused until the
        // clock reaches it.
        if (now < ShiftDelay || CurrentGear >= s.Gears.Length - 1)
        {
            return;
        }

        PlayGearSound();
        if (s.AutomaticGear || CurrentGear != 0)
        {
            CurrentGear++;
        }
        else
        {
            // In a manual box gear 0 covers both reverse and neutral, told apart by NeutralGear.
            // From reverse the first shift gives neutral, still gear 0, and the second clears the
            // flag and selects gear 1.
            NeutralGear = !NeutralGear;
            if (!NeutralGear)
            {
                CurrentGear = 1;
            }
        }

        // Keeps the engine sound off its high revs for a second; EngineSound counts it down.
        ShiftTime = 1f;
        ShiftDelay = now + 1f;
    }

    public void ShiftDown()
    {
        BikeSetting s = BikeSettings;
        float now = Time.TimeSinceLevelLoad;
        // Gear 0 without neutral is the bottom of the box; gear 0 in neutral can still drop to
        // reverse.
        if (now < ShiftDelay || (CurrentGear <= 0 && !NeutralGear))
        {
            return;
        }

        PlayGearSound();
        if (s.AutomaticGear)
        {
            CurrentGear--;
        }
        else if (CurrentGear == 0)
        {
            NeutralGear = false;
        }
        else if (CurrentGear == 1)
        {
            // Going down from first stops at neutral, so reverse takes one more shift.
            if (!NeutralGear)
            {
                CurrentGear = 0;
            }

            NeutralGear = true;
        }
        else
        {
            CurrentGear--;
        }

        // The sound drop lasts longer than after an upshift, but the next shift is allowed after
        // only 0.1 s.
        ShiftTime = 2f;
        ShiftDelay = now + 0.1f;
    }

    protected override void Update()
    {
        float t = Time.DeltaTime;
        if (Wheels.Count == 0 || SelfRigidbody == null)
        {
            return;
        }

        // Use counts as a car's does: on every map, while the game is not frozen.
        if (Time.TimeScale > 0f)
        {
            Data_usage += Time.UnscaledDeltaTime;
        }

        // The frame sees the speed the last physics step left, not the one it started from.
        Speed = SelfRigidbody.Velocity.Length() * MetresPerSecondToMph;
        BikeSetting s = BikeSettings;
        GameManager? gm = Game;
        if (gm == null || gm.ActiveMapID == 0)
        {
            // Only the first map is tiled; the second has real edges.
            if (VehicleHandler.WrapOffset(Transform.Position, MapSize) is Vector3 offset)
            {
                gm?.SeamlessTeleport(offset);
            }
        }

        // A frozen frame still refreshes Speed and the wrap above, but nothing below may move.
        if (t <= 0f)
        {
            return;
        }

        Steer2 = Mathf.LerpAngle(Steer2, -(Steer * s.MaxSteerAngle), 10f * t);
        // The lean target grows with speed up to 100: at 50 it is half of Steer2 * MaxTurn, at a
        // standstill zero.
        MotorRotation = Mathf.LerpAngle(MotorRotation, Steer2 * s.MaxTurn * Mathf.Clamp(Speed / 100f, 0f, 1f), 5f * t);
        if (s.BikeSteer != null)
        {
            float steerAngle = Wheels[0].Collider?.SteerAngle ?? 0f;
            // The bars turn by the first wheel's collider angle on top of their rest rotation, so
            // they show the steering the physics has.
            s.BikeSteer.LocalRotation = SteerRotation * Rotation.Euler(0f, steerAngle, 0f);
        }

        // Both flags are rebuilt each frame by Ride, so a crashed bike keeps them false.
        Braking = false;
        UsingNitro = false;
        BikeInput input = ReadInput();
        float accel = Math.Clamp(input.Accel, -1f, 1f);
        float turn = Math.Clamp(input.Turn, -1f, 1f);
        float wheelie = Math.Clamp(input.Wheelie, -1f, 1f);

        if (Crashed)
        {
            if (s.MainBody != null)
            {
                s.MainBody.LocalRotation = Quaternion.Identity;
            }

            // Cleared so that the bike does not resume an old wheelie, tilt or steer after the
            // respawn.
            Wheelie = 0f;
            BikeTiltControl = 0f;
            Steer = 0f;
        }
        else
        {
            Ride(t, accel, input.Handbrake, turn, wheelie, input.Nitro);
        }

        Gearbox();
        Reverse();
        EngineSound(t);
    }

    private void Ride(float t, float accel, float handbrake, float turn, float wheelie, float nitro)
    {
        BikeSetting s = BikeSettings;
        bool onGround = Grounded || BikeTouchingGround;
        float z = GetRollDegrees();
        // The step closes the gap between target lean and present roll: target 20, roll 5 and t
        // 0.02 give 0.3 degrees.
        DeltaRotation1 = Rotation.AngleAxis((MotorRotation - z) * t, Vector3.UnitZ);
        if (onGround)
        {
            _pendingTurn *= DeltaRotation1;
            TimeOffGround = 0f;
        }
        else
        {
            TimeOffGround += t;
        }

        ActiveBikeTiltControl = Mathf.MoveTowards(ActiveBikeTiltControl, BikeTiltControl, 5f * t);
        // On the ground this second roll term pulls upright, and with the one above it makes
        // (MotorRotation - 2z) * t, which is zero when the roll is half of MotorRotation. In the
        // air the turn is a pitch, and it is not scaled by t because BikeTiltControl already is.
        _pendingTurn *= onGround
            ? Rotation.AngleAxis(-t * z, Vector3.UnitZ)
            : Rotation.AngleAxis(-ActiveBikeTiltControl, Vector3.UnitX);

        if (s.MainBody != null)
        {
            // The wheelie tilts only the main body under the bike; the rigidbody's rotation is
            // left alone.
            s.MainBody.LocalRotation = Rotation.Euler(-Wheelie, 0f, 0f);
        }

        Steer = Mathf.MoveTowards(Steer, turn, 10f * t);
        // Slowing while steering at 35 or more is turned into full throttle, and the brake comes
        // on only at exactly -1 or with the handbrake. An input of -0.5 thus gives Acceleration 1
        // and no braking.
        if (accel < 0f && turn != 0f && Speed >= 35f)
        {
            Acceleration = 1f;
            Braking = accel == -1f || handbrake > 0f;
        }
        else
        {
            Acceleration = accel;
            Braking = handbrake > 0f;
        }

        // From 130 upwards nitro counts as on without any input.
        UsingNitro = nitro > 0f || Speed >= 130f;

        if (wheelie != 0f && onGround && Speed >= 10f)
        {
            // The front rises faster with speed, at half rate at 25 and double at 100. A negative
            // input lowers it, and the clamp stops it at level.
            Wheelie = Math.Clamp(Wheelie + (wheelie * s.SpeedWheelie * t * (Speed / 50f)), 0f, s.MaxWheelie);
        }
        else if (wheelie != 0f)
        {
            if (Wheelie != 0f)
            {
                // With the input held but no ground or too little speed, the wheelie first sinks
                // at 2.6 times SpeedWheelie. Only once it is exactly zero does the same input
                // pitch the bike in the air.
                Wheelie = Mathf.MoveTowards(Wheelie, 0f, 2f * s.SpeedWheelie * t * 1.3f);
                BikeTiltControl = 0f;
                ActiveBikeTiltControl = 0f;
            }
            else
            {
                // Authority builds with air time: 25 degrees per second after 0.5 s, capped at 300
                // after 6 s. On the ground TimeOffGround is 0, so a slow bike gets no tilt.
                BikeTiltControl = wheelie * Math.Clamp(TimeOffGround * 50f, 0f, 300f) * t;
            }
        }
        else if (onGround)
        {
            Wheelie = Mathf.MoveTowards(Wheelie, 0f, s.SpeedWheelie * t);
            BikeTiltControl = 0f;
            ActiveBikeTiltControl = 0f;
        }

        // Roll runs from 0 to 360, so a lean of -90 reads as 270 and throws the rider, while -80
        // reads as 280 and does not.
        if (Grounded && IsUpsideDown(Transform.LocalEulerAngles))
        {
            SelfBikeAnimation?.DoCrash();
        }
    }

    /// <summary>The attitude that throws the rider: nose straight down, or rolled past its side.</summary>
    public static bool IsUpsideDown(Vector3 euler)
        => (euler.X >= 80f && euler.X <= 90f) || (euler.Z >= 90f && euler.Z <= 275f);

    private void Gearbox()
    {
        if (!BikeSettings.AutomaticGear)
        {
            return;
        }

        // The branches are exclusive, so at most one shift is tried per frame, and ShiftDelay may
        // still refuse it.
        if (CurrentGear == 0 && Acceleration > 0f && Speed < 5f)
        {
            ShiftUp();
        }
        else if (CurrentGear == 1 && Acceleration < 0f && Speed < 1f)
        {
            ShiftDown();
        }
        else if (MotorRPM > BikeSettings.ShiftUpRPM && Acceleration > 0f && Speed > 10f && !Braking)
        {
            ShiftUp();
        }
        else if (MotorRPM < BikeSettings.ShiftDownRPM && CurrentGear >= 2)
        {
            ShiftDown();
        }
    }

    private void Reverse()
    {
        if (Speed < 1f)
        {
            Backwards = true;
        }

        // Backwards lasts only in gear 0. There it stays set after the speed passes 1 again, until
        // another gear is chosen.
        if (CurrentGear != 0 || !Backwards)
        {
            Backwards = false;
        }
        else if (Speed < -10f * BikeSettings.Gears[0])
        {
            Acceleration = -Acceleration;
        }
    }

    private void EngineSound(float t)
    {
        BikeSetting s = BikeSettings;
        BikeSound b = BikeSounds;
        bool paused = IsPaused;
        // Idle revs give 1.2 and the upshift point 2.2; the lower clamp of 1 is reached only well
        // below idle. Math.Max keeps equal RPM settings from dividing by zero.
        Pitch = Math.Clamp(((MotorRPM - s.IdleRPM) / Math.Max(s.ShiftUpRPM - s.IdleRPM, 1f)) + 1.2f, 1f, 10f);
        ShiftTime = Mathf.MoveTowards(ShiftTime, 0f, t);
        float idle, low, high, k;
        if (Pitch != 1f && CurrentGear != 0)
        {
            k = 10f * t;
            // The idle layer's target shrinks as pitch rises, from 0.6 at 1.2 to zero at 1.8.
            idle = Lerp(Volume(b.IdleEngine), 1.8f - Pitch, 5f * t);
            // PitchDelay holds the previous pitch, so rising revs count as revving even without
            // throttle. A recent shift suppresses it until ShiftTime has run out.
            bool revving = (Pitch > PitchDelay || Acceleration > 0f) && ShiftTime == 0f;
            low = Lerp(Volume(b.LowEngine), revving ? 0f : 1f, k);
            high = Lerp(Volume(b.HighEngine), revving ? 1f : 0f, k);
            SetPitch(b.LowEngine, Pitch);
            SetPitch(b.HighEngine, Pitch);
            PitchDelay = Pitch;
        }
        else
        {
            k = 5f * t;
            idle = Lerp(Volume(b.IdleEngine), 1f, k);
            low = Lerp(Volume(b.LowEngine), 0.5f, k);
            high = Lerp(Volume(b.HighEngine), 0f, k);
        }

        // Volumes are read back from the sources each frame, so writing 0 while paused makes the
        // layers fade in again from silence.
        Loop(b.IdleEngine, paused ? 0f : idle);
        Loop(b.LowEngine, paused ? 0f : low);
        Loop(b.HighEngine, paused ? 0f : high);
    }

    private static float Volume(AudioSource? a) => a?.Volume ?? 0f;

    private static void SetPitch(AudioSource? a, float pitch)
    {
        if (a != null)
        {
            a.Pitch = pitch;
        }
    }

    private static void Loop(AudioSource? a, float volume)
    {
        if (a == null)
        {
            return;
        }

        a.Volume = volume;
        // The loop is started even at volume 0, so a layer can fade in without a separate start.
        if (!a.IsPlaying && a.Clip != null)
        {
            a.Play();
        }
    }

    private void PlayGearSound()
    {
        AudioSource? gear = BikeSounds.SwitchGear;
        if (gear != null && !IsPaused)
        {
            gear.Play();
        }
    }

    /// <summary>Hands the lean and air pitch of the frames since the last step to the physics.</summary>
    private void ApplyPendingTurn()
    {
        // Exact identity means nothing was gathered since the last step.
        if (_pendingTurn == Quaternion.Identity || SelfRigidbody == null)
        {
            return;
        }

        // Multiplying on the right applies the turn in the bike's own axes. Normalizing removes
        // the rounding drift of many chained products.
        SelfRigidbody.MoveRotation(Quaternion.Normalize(SelfRigidbody.Rotation * _pendingTurn));
        // Without this reset the same turn would be applied again on the next step.
        _pendingTurn = Quaternion.Identity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.GameObject?.Layer ?? 0;
        // Only the sound is handled here, and contacts with objects on the Player layer stay
        // silent. A collision without an object counts as layer 0.
        if (Scene.Layers.NameOf(layer) != "Player" && BikeSounds.LowCrash != null && !IsPaused)
        {
            BikeSounds.LowCrash.Play();
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
