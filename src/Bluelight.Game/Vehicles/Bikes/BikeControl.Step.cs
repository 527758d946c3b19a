/*
 * Advances the motorbike by one physics step. FixedUpdate refreshes the speed and centre of mass,
 * then loops over the wheels to choose brakes, Slip and tyre grip, calling Nitro and GroundContact
 * for each one, and loops again to set drive torque and steering. The second loop has to come
 * last: its torque uses the wheel speeds summed in the first loop and the CurTorque that Nitro
 * picks there. Slip, PowerShift, MotorRPM and WantedRPM carry over between steps, so the result
 * depends on earlier steps as well as the current controls.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

public partial class BikeControl
{
    /// <summary>
    /// Added once per wheel by GroundContact, so a bike with both wheels in the air gets twice
    /// this.
    /// </summary>
    public const float AirborneDownForce = 10000f;

    protected override void FixedUpdate()
    {
        Rigidbody? rb = SelfRigidbody;
        if (rb == null || Wheels.Count == 0)
        {
            return;
        }

        ApplyPendingTurn();
        float t = Time.FixedDeltaTime;
        BikeSetting s = BikeSettings;
        Speed = rb.Velocity.Length() * MetresPerSecondToMph;

        if (Crashed)
        {
            if (rb.CenterOfMass != CrashCenter)
            {
                rb.Constraints = RigidbodyConstraints.None;
                rb.CenterOfMass = CrashCenter;
            }
        }
        else if (rb.CenterOfMass != s.ShiftCenter)
        {
            // GroundContact moves the centre of mass to AirCenter in flight, so this also restores
            // it on the step after landing.
            rb.Constraints = RigidbodyConstraints.FreezeRotationZ;
            rb.CenterOfMass = s.ShiftCenter;
        }

        // Covers a tenth of the gap per reference step: from 0 at Acceleration 1, the first step
        // gives 550.
        WantedRPM = Lerp(WantedRPM, 5500f * Acceleration, PerStep(0.1f, t));

        float rpmSum = 0f;
        int driveWheels = 0;
        bool anyGrounded = false;
        for (int i = 0; i < Wheels.Count; i++)
        {
            // Gathered before the main loop, because GroundContact must know about the second
            // wheel while it handles the first.
            anyGrounded |= Wheels[i].Collider!.IsGrounded;
        }

        Quaternion upright = UprightYaw();
        for (int i = 0; i < Wheels.Count; i++)
        {
            WheelComponent w = Wheels[i];
            WheelCollider col = w.Collider!;
            col.Transform.Rotation = upright;

            if (w.Drive)
            {
                // In neutral the revs follow the throttle instead of the wheel; braking in first
                // gear or below does the same at half the rate.
                float r = NeutralGear ? s.IdleRPM * 2f * Acceleration
                    : Braking && CurrentGear <= 1 ? Acceleration * s.IdleRPM
                    : col.Rpm;
                rpmSum += r;
                driveWheels++;
            }

            if (col.Enabled == Crashed)
            {
                // Reached only when the collider's state disagrees with Crashed, so it is written
                // on a change and not every step.
                col.Enabled = !Crashed;
            }

            if (!Braking && Acceleration >= 0f)
            {
                col.BrakeTorque = Acceleration == 0f ? (Speed < HoldSpeed ? 3000f : CoastBrakeTorque) : 0f;
                // Slip is shared by the wheels and blended once for each, so two wheels move it
                // twice a step: 2 becomes 1.98, then 1.9604.
                Slip = Lerp(Slip, 1f, PerStep(0.02f, t));
                WheelRotation = w.Rotation;
            }
            else if (Acceleration < 0f || (Braking && w.Drive))
            {
                if (Braking && Speed >= 35f)
                {
                    // The throttle sets how fast the tyre lets go: at Acceleration 1 Slip covers
                    // nine tenths of the way in a reference step, at 0 or below it stays put.
                    Slip = Lerp(Slip, s.SlipBrake, PerStep(Math.Clamp(0.9f * Acceleration, 0f, 1f), t));
                }
                else
                {
                    Slip = Lerp(Slip, 1f, PerStep(Speed > 1f ? 0.002f : 0.02f, t));
                }

                WantedRPM = 0f;
                col.BrakeTorque = s.BrakePower;
                w.Rotation = WheelRotation;
            }

            if (w.Drive)
            {
                // More slip means less grip: a stiffness of 1.5 at Slip 2 becomes 0.75. The floor
                // of 0.05 keeps the divisor away from zero.
                float k = s.Stiffness / Math.Max(Slip, 0.05f);
                col.ForwardFriction = col.ForwardFriction with { Stiffness = k };
                col.SidewaysFriction = col.SidewaysFriction with { Stiffness = k };
            }

            // Runs once per wheel, so with two wheels the budget, hiss and flames move at twice
            // the rates written in Nitro.
            Nitro(t);

            w.Rotation = Mathf.Repeat(w.Rotation + (t * col.Rpm * 260f / 60f), 360f);
            if (w.Wheel != null)
            {
                w.Wheel.LocalRotation = Rotation.Euler(w.Rotation, 0f, 0f);
            }

            GroundContact(i, w, col, rb, anyGrounded, t);
        }

        float a = driveWheels >= 2 ? rpmSum / driveWheels : rpmSum;
        int gear = Math.Clamp(CurrentGear, 0, s.Gears.Length - 1);
        float ratio = s.Gears.Length > 0 ? s.Gears[gear] : 0f;
        // Takes a twentieth of the new value each step: 3000 with a target of 4000 becomes 3050.
        // Passing 5500 drops the revs to 5200, so they bounce at the limit.
        MotorRPM = (MathF.Abs(a * ratio) * 0.05f) + (MotorRPM * 0.95f);
        if (MotorRPM > 5500f)
        {
            MotorRPM = 5200f;
        }

        // With the default table 1750 gives index 7 and full efficiency, while 5000 and above stay
        // in the last band at 0.05.
        int band = Math.Clamp((int)MathF.Round(MotorRPM / Math.Max(EfficiencyTableStep, 1f)), 0, EfficiencyTable.Length - 1);
        float torque = CurTorque * ratio * EfficiencyTable[band];

        for (int i = 0; i < Wheels.Count; i++)
        {
            WheelComponent w = Wheels[i];
            WheelCollider col = w.Collider!;
            if (w.Drive)
            {
                if (MathF.Abs(col.Rpm) > MathF.Abs(WantedRPM) || Braking || Acceleration == 0f || NeutralGear)
                {
                    col.MotorTorque = 0f;
                }
                else if ((Speed < s.LimitForwardSpeed && CurrentGear > 0) || (Speed < s.LimitBackwardSpeed && CurrentGear == 0))
                {
                    // Nine tenths of the last torque is kept, so a steady 10 gives 10, 19, 27.1
                    // and settles near 100. A cut to 0 starts the build-up again.
                    col.MotorTorque = torque + (0.9f * col.MotorTorque);
                }
                else
                {
                    col.MotorTorque = 0f;
                    col.BrakeTorque = 2000f;
                }
            }

            // Steering narrows with speed: with MaxSteerAngle 30 the lock is full up to 30 mph and
            // halved at 60. The inner floors of 1 keep the divisor and the clamp range valid.
            col.SteerAngle = Steer * w.MaxSteer / Math.Clamp(Speed / Math.Max(s.MaxSteerAngle, 1f), 1f, Math.Max(s.MaxSteerAngle, 1f));
        }
    }

    /// <summary>The bike's heading with no lean or pitch: the wheel colliders always look straight down.</summary>
    private Quaternion UprightYaw()
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        f.Y = 0f;
        // A bike pointing straight up or down has no heading left once flattened, and normalising
        // that would give NaN.
        return f.LengthSquared() < 1e-6f ? Quaternion.Identity : Rotation.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    /// <summary>
    /// PowerShift is the nitro budget, 0 to 100. With two wheels it empties in 5 seconds and
    /// refills in 10.
    /// </summary>
    private void Nitro(float t)
    {
        BikeSetting s = BikeSettings;
        Engine.Audio.AudioSource? hiss = BikeSounds.Nitro;
        ParticleSystem? f1 = BikeParticles.ShiftParticle1, f2 = BikeParticles.ShiftParticle2;
        if (UsingNitro && CurrentGear >= 2 && Speed > 50f && ShiftMotor)
        {
            if (PowerShift == 0f)
            {
                // An empty budget locks nitro out until the refill below passes 20, so it can't
                // stutter on and off near zero.
                ShiftMotor = false;
            }

            PowerShift = Mathf.MoveTowards(PowerShift, 0f, 10f * t);
            if (hiss != null)
            {
                hiss.Volume = IsPaused ? 0f : Lerp(hiss.Volume, 1f, 10f * t);
                if (!hiss.IsPlaying)
                {
                    hiss.Play();
                }
            }

            CurTorque = PowerShift > 0f ? s.ShiftPower : s.BikePower;
            float target = PowerShift > 0f ? 50f : 0f;
            SetFlames(f1, f2, target, t);
        }
        else
        {
            UsingNitro = false;
            if (PowerShift > 20f)
            {
                ShiftMotor = true;
            }

            if (hiss != null)
            {
                hiss.Volume = IsPaused ? 0f : Mathf.MoveTowards(hiss.Volume, 0f, 2f * t);
                if (hiss.Volume == 0f && hiss.IsPlaying)
                {
                    hiss.Stop();
                }
            }

            PowerShift = Mathf.MoveTowards(PowerShift, 100f, 5f * t);
            CurTorque = s.BikePower;
            if (f1 != null && f1.EmissionRate > 0f)
            {
                SetFlames(f1, f2, 0f, t);
            }
        }
    }

    /// <summary>
    /// Moves both flames towards the target rate, starting each as it leaves 0 and stopping it on
    /// reaching 0, which MoveTowards hits exactly.
    /// </summary>
    private static void SetFlames(ParticleSystem? f1, ParticleSystem? f2, float target, float t)
    {
        for (int i = 0; i < 2; i++)
        {
            ParticleSystem? p = i == 0 ? f1 : f2;
            if (p == null)
            {
                continue;
            }

            p.EmissionRate = Mathf.MoveTowards(p.EmissionRate, target, 10f * t);
            if (p.EmissionRate > 0f && !p.IsEmitting)
            {
                p.Play();
            }
            else if (p.EmissionRate == 0f && p.IsEmitting)
            {
                p.Stop();
            }
        }
    }

    private void GroundContact(int i, WheelComponent w, WheelCollider col, Rigidbody rb, bool anyGrounded, float t)
    {
        BikeSetting s = BikeSettings;
        WheelSetting ws = BikeWheels.Setting;
        Transform? axle = w.Axle;
        Vector3 p = axle != null ? axle.LocalPosition : Vector3.Zero;
        bool hasHit = col.GetGroundHit(out WheelHit hit);
        // During a wheelie the front wheel counts as off the ground, even if its collider still
        // reports a hit.
        bool touching = hasHit && (w.Drive || Wheelie == 0f);
        if (!touching)
        {
            // Each wheel overwrites Grounded, so the last in the list, normally the rear, decides
            // it.
            Grounded = false;
            if (w.SelfWheelSkidmarks != null)
            {
                w.SelfWheelSkidmarks.On = false;
            }

            SetEffect(i, false);
            p.Y = w.StartPos.Y - ws.Distance;
            if (!anyGrounded && !Crashed)
            {
                rb.CenterOfMass = AirCenter;
                rb.AngularDrag = 1f;
                rb.AddForce(new Vector3(0f, -AirborneDownForce, 0f));
            }
        }
        else
        {
            if (BikeParticles.BrakeParticleTemplate != null)
            {
                WheelEffects(i, w, hit, t);
            }

            if (w.Wheel != null)
            {
                Vector3 up = Transform.Up;
                float d = Vector3.Dot(w.Wheel.Position - hit.Point, up);
                // Shifts the axle by the gap between tyre and road: radius 0.3 with the hub 0.35
                // above the contact lowers it 0.05, within the suspension travel either side of
                // rest.
                p.Y = Math.Clamp(p.Y - (d - col.Radius), w.StartPos.Y - ws.Distance, w.StartPos.Y + ws.Distance);
            }

            rb.AngularDrag = Crashed ? 0f : 10f;
            Grounded = true;
            if (w.SelfWheelSkidmarks != null)
            {
                w.SelfWheelSkidmarks.On = true;
                w.SelfWheelSkidmarks.Ground = GroundOf(hit.Collider);
            }
        }

        if (axle != null)
        {
            axle.LocalPosition = p;
        }
    }
}
