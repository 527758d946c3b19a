using System.Numerics;
using Bluelight.Engine.Scene;
using Jitter2.Dynamics;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Simulates the wheels of one rigid body for one fixed step, as impulses on the body before the solve.
/// Suspension: each wheel carries its static share of the body's weight (its sprung mass) at the target
/// position, plus spring and damper around it; the damper reads the velocities from before gravity so a
/// resting car feels no damping at all, and it is limited so it can never reverse the motion it brakes.
/// Past full compression an inelastic bump stop takes over (no bounce on landing). Tyres: brake, rolling
/// and sideways grip are solved together as clamped, soft impulses over a few sweeps: below the peak of
/// its curve a rolling tyre slips as much as the curve says for its load (firm at rest, so nothing
/// creeps or jitters), and past the peak a sliding tyre falls back along its curve.
/// </summary>
internal static class WheelSolver
{
    private const int Sweeps = 4;
    private const float SlipFloor = 1f;

    // Below this rolling speed (m/s) a tyre holds firm, fully soft from twice it: at walking pace a slip
    // speed means nothing, and a stopped or parking car must not creep.
    private const float HoldSpeed = 2f;

    public static bool WantsToWake(Rigidbody rb)
    {
        List<WheelCollider> wheels = rb.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].MotorTorque != 0f || wheels[i].InputChanged)
            {
                return true;
            }
        }

        return false;
    }

    public static void Step(PhysicsWorld world, Rigidbody rb, float dt, bool applyForces)
    {
        List<WheelCollider> wheels = rb.Wheels;
        RigidBody body = rb.Entry!.Body;
        Vector3 com = body.Position.ToN();
        Quaternion orientation = body.Orientation.ToN();
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider wheel = wheels[i];
            Transform t = wheel.Transform;
            wheel.Up = Vector3.Transform(Vector3.UnitY, t.Rotation);
            wheel.Mount = t.TransformPoint(wheel.Center);
        }

        ComputeSprungMasses(rb, wheels, com, orientation);

        // With collision detection off the wheels are off as well: nothing under them.
        bool sensing = rb.DetectCollisions;

        float invMass = 1f / rb.Mass;
        InverseInertia invI = PhysicsWorld.InverseInertiaWorld(body);
        ref RigidBodyData data = ref body.Data;
        Vector3 v = data.Velocity.ToN();
        Vector3 w = data.AngularVelocity.ToN();
        Vector3 v0 = rb.StartVelocity;
        Vector3 w0 = rb.StartAngularVelocity;
        float g = world.GravityMagnitude;
        int layer = rb.GameObject.Layer;
        int grounded = 0;

        // Casts and springs.
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider wheel = wheels[i];
            float d = wheel.SuspensionDistance;
            float r = wheel.Radius;
            wheel.Inertia = Math.Max(0.5f * wheel.Mass * r * r, 1e-4f);
            wheel.NormalImpulse = 0f;
            wheel.ForwardImpulse = wheel.SideImpulse = wheel.BrakeImpulse = wheel.BumpImpulse = 0f;
            wheel.GroundBody = null;
            if (!sensing || !world.WheelRay(body, layer, wheel.Mount, -wheel.Up, d + r, out RaycastHit hit))
            {
                wheel.SetGrounded(false);
                wheel.Hit = default;
                wheel.Travel = d;
                wheel.Load = 0f;
                continue;
            }

            grounded++;
            wheel.SetGrounded(true);
            wheel.Travel = Math.Clamp(hit.Distance - r, 0f, d);
            wheel.Compression = d - (hit.Distance - r);
            wheel.ContactPoint = hit.Point;
            wheel.Arm = hit.Point - com;
            wheel.Hit = new WheelHit { Point = hit.Point, Normal = hit.Normal, Collider = hit.Collider };
            Rigidbody? ground = hit.Collider?.OwnerRigidbody;
            wheel.GroundBody = ground != null && ground != rb && ground.Entry != null && ground.Entry.Body.MotionType != MotionType.Static ? ground : null;

            // How fast the ray's hit distance changes: the contact's speed along the ground normal,
            // seen along the (possibly tilted) suspension axis. Sliding along flat ground is not compression.
            Vector3 groundVelocity = GroundVelocity(wheel);
            float upDotN = Math.Max(Vector3.Dot(wheel.Up, hit.Normal), 0.2f);
            float suspensionSpeed = Vector3.Dot(v0 + Vector3.Cross(w0, wheel.Arm) - groundVelocity, hit.Normal) / upDotN;
            float offset = wheel.Compression - (wheel.TargetPosition * d);
            float springImpulse = ((wheel.SprungMass * g) + (wheel.Spring * offset)) * dt;
            float damperImpulse = -wheel.Damper * suspensionSpeed * dt;
            float damperLimit = wheel.SprungMass * MathF.Abs(suspensionSpeed);
            damperImpulse = Math.Clamp(damperImpulse, -damperLimit, damperLimit);
            float jn = Math.Max(0f, springImpulse + damperImpulse);
            wheel.NormalImpulse = jn;
            // The ground pushes along its normal; a tilted strut must not shove the car sideways.
            if (applyForces && jn > 0f)
            {
                Apply(ref v, ref w, hit.Normal * jn, wheel.Arm, invMass, invI);
            }
        }

        if (applyForces && grounded > 0)
        {
            BumpStops(wheels, ref v, ref w, invMass, invI);
        }

        // Tyre frames, loads and budgets; motor torque spins the wheels up.
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider wheel = wheels[i];
            float spin = wheel.SpinVelocity;
            if (!wheel.IsGrounded)
            {
                spin += wheel.MotorTorque * dt / wheel.Inertia;
                float stop = (wheel.BrakeTorque + (wheel.WheelDampingRate * MathF.Abs(spin))) * dt / wheel.Inertia;
                wheel.SpinVelocity = MoveTowards(spin, 0f, stop);
                continue;
            }

            Vector3 n = wheel.Hit.Normal;
            float steer = wheel.SteerAngle * (MathF.PI / 180f);
            Vector3 heading = Vector3.Transform(new Vector3(MathF.Sin(steer), 0f, MathF.Cos(steer)), wheel.Transform.Rotation);
            Vector3 f = heading - (n * Vector3.Dot(heading, n));
            float fl = f.Length();
            if (fl < 1e-4f)
            {
                // Wheel standing on its side against the surface: no rolling direction.
                f = Vector3.Normalize(Vector3.Cross(wheel.Up, n) + new Vector3(1e-6f, 0f, 0f));
            }
            else
            {
                f /= fl;
            }

            wheel.Forward = f;
            wheel.Side = Vector3.Cross(n, f);
            wheel.Load = wheel.NormalImpulse / dt;
            if (!applyForces)
            {
                // A kinematic body's wheels just roll with it.
                Vector3 vr = PointVelocity(v, w, wheel) - GroundVelocity(wheel);
                wheel.SpinVelocity = Vector3.Dot(vr, f) / wheel.Radius;
                FillHit(wheel, vr);
                continue;
            }

            wheel.ForwardMass = EffectiveMass(wheel.Arm, f, invMass, invI);
            wheel.SideMass = EffectiveMass(wheel.Arm, wheel.Side, invMass, invI);
            Compliance(wheel, PointVelocity(v, w, wheel) - GroundVelocity(wheel), spin);
            wheel.ForwardBudget = wheel.ForwardFriction.Peak * wheel.NormalImpulse;
            wheel.SideBudget = wheel.SidewaysFriction.Peak * wheel.NormalImpulse;
            wheel.BrakeBudget = (wheel.BrakeTorque + (wheel.WheelDampingRate * MathF.Abs(spin))) * dt;
            wheel.SpinVelocity = spin + (wheel.MotorTorque * dt / wheel.Inertia);
        }

        if (applyForces && grounded > 0)
        {
            for (int sweep = 0; sweep < Sweeps; sweep++)
            {
                for (int i = 0; i < wheels.Count; i++)
                {
                    if (wheels[i].IsGrounded)
                    {
                        SolveTyre(wheels[i], ref v, ref w, invMass, invI);
                    }
                }
            }

            for (int i = 0; i < wheels.Count; i++)
            {
                WheelCollider wheel = wheels[i];
                if (wheel.IsGrounded)
                {
                    Slide(wheel, ref v, ref w, invMass, invI);

                    // The brake only ever holds what the road puts on the wheel: less grip, less brake.
                    Brake(wheel);
                    FillHit(wheel, PointVelocity(v, w, wheel) - GroundVelocity(wheel));
                }
            }
        }

        if (applyForces)
        {
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
            for (int i = 0; i < wheels.Count; i++)
            {
                WheelCollider wheel = wheels[i];
                if (wheel.IsGrounded && wheel.GroundBody != null && !wheel.GroundBody.IsKinematic)
                {
                    Vector3 total = (wheel.Hit.Normal * wheel.NormalImpulse) + (wheel.Forward * wheel.ForwardImpulse) + (wheel.Side * wheel.SideImpulse);
                    wheel.GroundBody.AddForceAtPosition(-total, wheel.ContactPoint, ForceMode.Impulse);
                }
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider wheel = wheels[i];
            wheel.InputChanged = false;
            float angle = wheel.SpinAngle + (wheel.SpinVelocity * dt * (180f / MathF.PI));
            angle %= 360f;
            wheel.SpinAngle = angle < 0f ? angle + 360f : angle;
        }
    }

    /// <summary>Past full compression the wheel is a hard stop that takes the approach speed away (no bounce).</summary>
    private static void BumpStops(List<WheelCollider> wheels, ref Vector3 v, ref Vector3 w, float invMass, InverseInertia invI)
    {
        for (int sweep = 0; sweep < 2; sweep++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                WheelCollider wheel = wheels[i];
                float depth = wheel.Compression - wheel.SuspensionDistance;
                if (!wheel.IsGrounded || depth <= 0f)
                {
                    continue;
                }

                Vector3 n = wheel.Hit.Normal;
                float speed = Vector3.Dot(PointVelocity(v, w, wheel) - GroundVelocity(wheel), n);
                float lambda = -EffectiveMass(wheel.Arm, n, invMass, invI) * speed;
                float total = Math.Max(0f, wheel.BumpImpulse + lambda);
                float delta = total - wheel.BumpImpulse;
                wheel.BumpImpulse = total;
                if (delta != 0f)
                {
                    Apply(ref v, ref w, n * delta, wheel.Arm, invMass, invI);
                    wheel.NormalImpulse += delta;
                }
            }
        }
    }

    private static void SolveTyre(WheelCollider wheel, ref Vector3 v, ref Vector3 w, float invMass, InverseInertia invI)
    {
        float inertia = wheel.Inertia;
        float r = wheel.Radius;
        Vector3 groundVelocity = GroundVelocity(wheel);
        Vector3 vr = PointVelocity(v, w, wheel) - groundVelocity;
        float vLong = Vector3.Dot(vr, wheel.Forward);
        float spin = wheel.SpinVelocity;

        // Brake and rolling grip are solved as one block: a light wheel between a heavy car and the
        // road would otherwise pass impulses back and forth for many sweeps (and the car would creep).
        float pb = wheel.BrakeImpulse, pl = wheel.ForwardImpulse;
        float bb = wheel.BrakeBudget, fb = wheel.ForwardBudget;
        float mf = wheel.ForwardMass;

        // Four regimes, tried in order; the first one that respects both limits holds.
        // Below its peak the tread gives way in proportion to what it carries: slip = -cf · impulse.
        float cf = wheel.ForwardCompliance;

        // 1. The brake holds the wheel and the road holds the tread (parked, or stopping).
        float dl = -(vLong + (cf * pl)) * mf / (1f + (cf * mf));
        float db = (dl * r) - (spin * inertia);
        if (MathF.Abs(pl + dl) > fb || MathF.Abs(pb + db) > bb)
        {
            // 2. The tyre slides at its limit; the brake keeps the wheel locked.
            float dl2 = Math.Clamp(pl + dl, -fb, fb) - pl;
            float db2 = (dl2 * r) - (spin * inertia);

            // 3. The brake slips at its torque; the wheel rolls with the road.
            float db3 = Math.Clamp(pb + db, -bb, bb) - pb;
            float dl3 = (((spin + (db3 / inertia)) * r) - vLong - (cf * pl)) / ((r * r / inertia) + (1f / mf) + cf);
            if (MathF.Abs(pb + db2) <= bb)
            {
                dl = dl2;
                db = db2;
            }
            else if (MathF.Abs(pl + dl3) <= fb)
            {
                dl = dl3;
                db = db3;
            }
            else
            {
                // 4. Both slip: wheelspin, or a brake too weak to lock a sliding wheel.
                dl = Math.Clamp(pl + dl3, -fb, fb) - pl;
                db = Math.Clamp(pb + db2, -bb, bb) - pb;
            }
        }

        wheel.BrakeImpulse = pb + db;
        wheel.ForwardImpulse = pl + dl;
        wheel.SpinVelocity = spin + ((db - (dl * r)) / inertia);
        if (dl != 0f)
        {
            Apply(ref v, ref w, wheel.Forward * dl, wheel.Arm, invMass, invI);
        }

        // Sideways grip, inside what the rolling grip leaves (friction ellipse).
        vr = PointVelocity(v, w, wheel) - groundVelocity;
        float limit = SideLimit(wheel);
        float cs = wheel.SideCompliance, ms = wheel.SideMass;
        float side = Math.Clamp(wheel.SideImpulse - ((Vector3.Dot(vr, wheel.Side) + (cs * wheel.SideImpulse)) * ms / (1f + (cs * ms))), -limit, limit);
        float ds = side - wheel.SideImpulse;
        wheel.SideImpulse = side;
        if (ds != 0f)
        {
            Apply(ref v, ref w, wheel.Side * ds, wheel.Arm, invMass, invI);
        }
    }

    /// <summary>
    /// How far each tread gives way per unit impulse: the slip the curve asks for at the load, as a
    /// speed. It fades out at walking pace, so a car at rest or parking is held firm and does not creep.
    /// </summary>
    private static void Compliance(WheelCollider wheel, Vector3 vr, float spin)
    {
        float vLong = Vector3.Dot(vr, wheel.Forward);
        float speed = MathF.Abs(vLong);
        float denom = Math.Max(speed, SlipFloor);
        float jn = wheel.NormalImpulse;
        float hold = Math.Clamp((speed - HoldSpeed) / HoldSpeed, 0f, 1f);
        if (jn <= 0f || hold <= 0f)
        {
            wheel.ForwardCompliance = wheel.SideCompliance = 0f;
            return;
        }

        float kf = wheel.ForwardFriction.GripPerSlip((vLong - (spin * wheel.Radius)) / denom);
        float ks = wheel.SidewaysFriction.GripPerSlip(Vector3.Dot(vr, wheel.Side) / denom);
        wheel.ForwardCompliance = kf > 0f ? hold * speed / (kf * jn) : 0f;
        wheel.SideCompliance = ks > 0f ? hold * speed / (ks * jn) : 0f;
    }

    /// <summary>Brake and spin damping hold the wheel's spin towards zero, within their torque.</summary>
    private static void Brake(WheelCollider wheel)
    {
        float brake = Math.Clamp(wheel.BrakeImpulse - (wheel.SpinVelocity * wheel.Inertia), -wheel.BrakeBudget, wheel.BrakeBudget);
        wheel.SpinVelocity += (brake - wheel.BrakeImpulse) / wheel.Inertia;
        wheel.BrakeImpulse = brake;
    }

    /// <summary>A tyre at its limit is sliding: its grip drops from the peak along the curve.</summary>
    private static void Slide(WheelCollider wheel, ref Vector3 v, ref Vector3 w, float invMass, InverseInertia invI)
    {
        Vector3 vr = PointVelocity(v, w, wheel) - GroundVelocity(wheel);
        float vLong = Vector3.Dot(vr, wheel.Forward);
        float vLat = Vector3.Dot(vr, wheel.Side);
        float denom = Math.Max(MathF.Abs(vLong), SlipFloor);
        float forwardSlip = (vLong - (wheel.SpinVelocity * wheel.Radius)) / denom;
        float sideSlip = vLat / denom;

        WheelFrictionCurve fc = wheel.ForwardFriction;
        if (wheel.ForwardBudget > 0f && MathF.Abs(wheel.ForwardImpulse) >= 0.999f * wheel.ForwardBudget)
        {
            float mu = fc.Evaluate(Math.Max(MathF.Abs(forwardSlip), fc.ExtremumSlip));
            float reduced = MathF.CopySign(Math.Min(MathF.Abs(wheel.ForwardImpulse), mu * wheel.NormalImpulse), wheel.ForwardImpulse);
            float df = reduced - wheel.ForwardImpulse;
            if (df != 0f)
            {
                Apply(ref v, ref w, wheel.Forward * df, wheel.Arm, invMass, invI);
                wheel.SpinVelocity -= df * wheel.Radius / wheel.Inertia;
                wheel.ForwardImpulse = reduced;
            }
        }

        WheelFrictionCurve sc = wheel.SidewaysFriction;
        float limit = SideLimit(wheel);
        if (limit > 0f && MathF.Abs(wheel.SideImpulse) >= 0.999f * limit)
        {
            float mu = sc.Evaluate(Math.Max(MathF.Abs(sideSlip), sc.ExtremumSlip));
            float reduced = MathF.CopySign(Math.Min(MathF.Abs(wheel.SideImpulse), mu * wheel.NormalImpulse), wheel.SideImpulse);
            float ds = reduced - wheel.SideImpulse;
            if (ds != 0f)
            {
                Apply(ref v, ref w, wheel.Side * ds, wheel.Arm, invMass, invI);
                wheel.SideImpulse = reduced;
            }
        }
    }

    private static float SideLimit(WheelCollider wheel)
    {
        if (wheel.ForwardBudget <= 0f)
        {
            return wheel.SideBudget;
        }

        float used = wheel.ForwardImpulse / wheel.ForwardBudget;
        return wheel.SideBudget * MathF.Sqrt(Math.Max(0f, 1f - (used * used)));
    }

    private static void FillHit(WheelCollider wheel, Vector3 vr)
    {
        float vLong = Vector3.Dot(vr, wheel.Forward);
        float denom = Math.Max(MathF.Abs(vLong), SlipFloor);
        WheelHit h = wheel.Hit;
        h.ForwardDir = wheel.Forward;
        h.SidewaysDir = wheel.Side;
        h.Force = wheel.Load;
        h.ForwardSlip = (vLong - (wheel.SpinVelocity * wheel.Radius)) / denom;
        h.SidewaysSlip = Vector3.Dot(vr, wheel.Side) / denom;
        wheel.Hit = h;
    }

    /// <summary>
    /// Shares the body's mass between the wheels so that they balance it about the centre of mass
    /// (least-squares split; wheels in a line, like a motorbike's, share along that line only).
    /// </summary>
    private static void ComputeSprungMasses(Rigidbody rb, List<WheelCollider> wheels, Vector3 com, Quaternion orientation)
    {
        int n = wheels.Count;
        float mass = rb.Mass;
        if (n == 1)
        {
            wheels[0].SprungMass = mass;
            return;
        }

        Quaternion inv = Quaternion.Conjugate(orientation);
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = Vector3.Transform(wheels[i].Mount - com, inv);
            sx += p.X;
            sz += p.Z;
            sxx += p.X * p.X;
            szz += p.Z * p.Z;
            sxz += p.X * p.Z;
        }

        // Solve (A·Aᵀ + εI)·y = (M, 0, 0) with A's rows (1…), (x…), (z…); then m = Aᵀ·y.
        double eps = 1e-4 * (1 + sxx + szz);
        double a00 = n, a01 = sx, a02 = sz, a11 = sxx + eps, a12 = sxz, a22 = szz + eps;
        double c00 = (a11 * a22) - (a12 * a12);
        double c01 = (a02 * a12) - (a01 * a22);
        double c02 = (a01 * a12) - (a02 * a11);
        double det = (a00 * c00) + (a01 * c01) + (a02 * c02);
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            double m;
            if (Math.Abs(det) < 1e-12)
            {
                m = mass / (double)n;
            }
            else
            {
                // First column of the inverse (the right-hand side is M·e0).
                double y0 = mass * c00 / det, y1 = mass * c01 / det, y2 = mass * c02 / det;
                Vector3 p = Vector3.Transform(wheels[i].Mount - com, inv);
                m = y0 + (y1 * p.X) + (y2 * p.Z);
            }

            m = Math.Max(0, m);
            wheels[i].SprungMass = (float)m;
            total += m;
        }

        if (total <= 0)
        {
            for (int i = 0; i < n; i++)
            {
                wheels[i].SprungMass = mass / n;
            }

            return;
        }

        float scale = (float)(mass / total);
        for (int i = 0; i < n; i++)
        {
            wheels[i].SprungMass *= scale;
        }
    }

    private static Vector3 GroundVelocity(WheelCollider wheel)
        => wheel.GroundBody != null ? wheel.GroundBody.GetPointVelocity(wheel.ContactPoint) : Vector3.Zero;

    private static Vector3 PointVelocity(Vector3 v, Vector3 w, WheelCollider wheel) => v + Vector3.Cross(w, wheel.Arm);

    private static float EffectiveMass(Vector3 arm, Vector3 dir, float invMass, InverseInertia invI)
    {
        Vector3 rn = Vector3.Cross(arm, dir);
        float k = invMass + Vector3.Dot(rn, invI.Transform(rn));
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static void Apply(ref Vector3 v, ref Vector3 w, Vector3 impulse, Vector3 arm, float invMass, InverseInertia invI)
    {
        v += impulse * invMass;
        w += invI.Transform(Vector3.Cross(arm, impulse));
    }

    private static float MoveTowards(float value, float target, float step)
        => MathF.Abs(target - value) <= step ? target : value + MathF.CopySign(step, target - value);
}
