using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Traffic.Lanes;

// The per-frame driving of every vehicle: detail levels, speed, hand-over at lane ends, road alignment.
public sealed partial class TrafficLaneManager
{
    private const float HornReach = 160f;

    public void UpdateAIMovement(Road CurRoad, float DeltaTime)
    {
        float dt = DeltaTime;
        List<Lane> lanes = CurRoad.Lanes;
        for (int l = 0; l < CurRoad.LaneCount; l++)
        {
            Lane lane = lanes[l];
            if (lane.TotalActiveAIVehicles == 0)
            {
                continue;
            }

            float length = lane.Bezier.GetLength(10);
            List<AIVehicleLaneData> list = lane.ActiveAIVehicles;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count)
                {
                    continue;
                }

                AIVehicleLaneData r = list[i];
                CarData c = CarObjects[r.VehicleID];
                if (!c.IsOnRoad)
                {
                    UpdateOffRoad(c, r, lane, dt);
                    continue;
                }

                c.Speed = r.VehicleSpeed;
                Vector3 p = default;
                if (r.CalculationMode < 3 || r.TimeUntilNextDistanceCheck <= 0f)
                {
                    p = lane.Bezier.GetPosition(r.VehicleProgress, r.CalculationMode < 3);
                }

                if (r.TimeUntilNextDistanceCheck <= 0f)
                {
                    r.TimeUntilNextDistanceCheck = UpdateAICalculationMode(r, lane, p);
                }

                if (r.TimeUntilNextProgressCheck <= 0f)
                {
                    CheckTheWay(c, r, lane, dt);
                }

                if (r.CalculationMode <= 2 && r.VehicleSpeed > 0f)
                {
                    AlignToRoad(c, lane, r, p, dt, false);
                }

                r.VehicleProgress += r.VehicleSpeed / length * dt * SpeedUnits;
                AIVehicleLaneData? handedOver = null;
                if (r.VehicleProgress >= 1f)
                {
                    r.VehicleProgress = 1f;
                    handedOver = LaneEnd(c, r, lane, i);
                }

                r.TimeUntilNextProgressCheck -= dt;
                r.TimeUntilNextDistanceCheck -= dt;
                r.TimeUntilHornCanBeUsedAgain -= dt;
                if (handedOver != null)
                {
                    _records.Push(handedOver);
                }
            }
        }
    }

    private void UpdateOffRoad(CarData c, AIVehicleLaneData r, Lane lane, float dt)
    {
        if (r.TimeUntilNextDistanceCheck > 0f)
        {
            r.TimeUntilNextDistanceCheck -= dt;
            return;
        }

        // Judged by where the car lies now, so one knocked far from its lane is not parked in view.
        Vector3 p = c.VehicleObj.Transform.Position;
        float delay = UpdateAICalculationMode(r, lane, p);
        if (r.CalculationMode >= 3)
        {
            c.IsOnRoad = true;
            FindRoomOnLane(lane, r);
            c.CarHandler?.SetHazardLights(false);
            if (c.VehicleRigidbody != null)
            {
                c.VehicleRigidbody.IsKinematic = true;
                c.VehicleRigidbody.UseGravity = false;
            }
        }
        else
        {
            r.TimeUntilNextDistanceCheck = delay;
        }
    }

    // Back on its lane where it was knocked off, unless the traffic behind has closed up on that place meanwhile (a
    // knocked-off car is no obstacle on its lane): then one gap further back at a time, so two never share a place.
    private void FindRoomOnLane(Lane lane, AIVehicleLaneData r)
    {
        float length = lane.Bezier.GetLength(10);
        float gap = DistanceBetweenVehicles / length;
        for (float p = r.VehicleProgress; p >= 0f; p -= gap)
        {
            if (IsVehicleInProgress(lane, p - gap, 3, 2f, r) == BlockageType.None)
            {
                r.VehicleProgress = p;
                return;
            }
        }
    }

    // The blockage check with its horn and speed change.
    private void CheckTheWay(CarData c, AIVehicleLaneData r, Lane lane, float dt)
    {
        // Beyond the near levels the way is checked only every half second or second: the speed changes by that
        // time, or a vehicle there would hardly brake at all and drive through what it found ahead.
        dt = r.CalculationMode >= 3 ? MathF.Max(dt, 1f) : r.CalculationMode == 2 ? MathF.Max(dt, 0.5f) : dt;
        BlockageType b = IsVehicleInProgress(lane, r.VehicleProgress, r.CalculationMode, 1f, r);
        if (b == BlockageType.None && r.VehicleProgress < 1f)
        {
            if (r.VehicleSpeed < 1f)
            {
                r.VehicleSpeed = MathF.Min(1f, r.VehicleSpeed + dt);
            }
        }
        else
        {
            if (r.CalculationMode <= 1 && b == BlockageType.Player && !_playerAtStop && r.TimeUntilHornCanBeUsedAgain <= 0f)
            {
                r.TimeUntilHornCanBeUsedAgain = Random.Range(1f, 5f);
                if (c.HornAudio != null)
                {
                    // A flat voice faded by distance once, when it sounds: a 3D voice is re-mixed every frame.
                    float d = Vector3.Distance(c.LastTargetPosition, CachedPlayerPosition);
                    c.HornAudio.Volume = Math.Clamp(1f - (d / HornReach), 0.1f, 1f);
                    c.HornAudio.Pitch = Random.Range(0.9f, 1.1f);
                    c.HornAudio.Play();
                }

                HornCount++;
            }

            if (r.VehicleProgress >= 1f)
            {
                if (r.VehicleSpeed <= 0f)
                {
                    SlowRecheck(r);
                }
            }
            else if (r.VehicleSpeed > 0f)
            {
                r.VehicleSpeed = MathF.Max(0f, r.VehicleSpeed - dt);
            }
            else
            {
                r.VehicleSpeed = 0f;
            }
        }

        r.LastBlockageReason = b;
    }

    private static void SlowRecheck(AIVehicleLaneData r)
    {
        if (r.CalculationMode >= 3)
        {
            r.TimeUntilNextProgressCheck = 1f;
        }
        else if (r.CalculationMode == 2)
        {
            r.TimeUntilNextProgressCheck = 0.5f;
        }
    }

    // At a lane's end: wait at a dead end, wait until every following lane accepts, then go on to one of them.
    // Returns the record left behind when the vehicle moved on.
    private AIVehicleLaneData? LaneEnd(CarData c, AIVehicleLaneData r, Lane lane, int index)
    {
        if (lane.JointLaneCount == 0)
        {
            r.TimeUntilNextProgressCheck = 10f;
            r.VehicleSpeed = 0f;
            return null;
        }

        for (int j = 0; j < lane.JointLaneCount; j++)
        {
            Lane next = GetLane(lane.JointLanes[j]);
            if (!CanJoinLane(next, r, DistanceBetweenVehicles / next.Bezier.GetLength(10), true))
            {
                r.VehicleSpeed = 0f;
                SlowRecheck(r);
                return null;
            }
        }

        Lane chosen = GetLane(lane.JointLanes[Random.Range(0, lane.JointLaneCount)]);
        AIVehicleLaneData moved = RentRecord(r.VehicleID, 0f, r.VehicleSpeed);
        chosen.ActiveAIVehicles.Add(moved);
        chosen.CountIn();
        lane.ActiveAIVehicles.RemoveAt(index);
        lane.CountOut();
        c.LaneRecord = moved;
        c.CurrentLane = chosen;

        // The car keeps its detail level across the hand-over (judged again at once), so it is not taken for one
        // arriving from the parking place and snapped.
        moved.CalculationMode = r.CalculationMode;
        return r;
    }

    public float UpdateAICalculationMode(AIVehicleLaneData LaneData, Lane CurLane, Vector3 Position)
    {
        float d2 = _wrap.Delta(CachedPlayerPosition, Position).LengthSquared();
        if (CachedActiveAIVehicle != null)
        {
            d2 = MathF.Min(d2, MathF.Max(_wrap.Delta(CachedActiveAIPosition, Position).LengthSquared(), 2500f));
        }

        float s = _scale;
        int level = d2 >= 40000f * s ? 3 : d2 >= 22500f * s ? 2 : d2 >= 2500f * s ? 1 : 0;
        CarData c = CarObjects[LaneData.VehicleID];
        int previous = LaneData.CalculationMode;
        bool changed = level != previous;
        LaneData.CalculationMode = level;
        Rigidbody? rb = c.VehicleRigidbody;
        if (level == 3)
        {
            if (changed)
            {
                Park(c);
            }

            return 0.5f;
        }

        if (changed && previous >= 3 && c.IsOnRoad)
        {
            // Far vehicles move on the chord; a car coming into view on a junction's turn would appear beside it.
            Position = CurLane.Bezier.GetPosition(LaneData.VehicleProgress, true);
            Unpark(c, Position);
        }

        bool onRoad = c.IsOnRoad;
        switch (level)
        {
            case 2:
                if (changed)
                {
                    if (onRoad)
                    {
                        Settings(rb, false, true, false);
                        AlignToRoad(c, CurLane, LaneData, Position, 1f, true);
                    }
                    else
                    {
                        Settings(rb, false, false, true);
                    }
                }
                else if (onRoad)
                {
                    AlignToRoad(c, CurLane, LaneData, Position, 1f, false);
                }

                break;
            case 1:
                if (changed)
                {
                    if (onRoad)
                    {
                        Settings(rb, false, true, true);
                        AlignToRoad(c, CurLane, LaneData, Position, 1f, true);
                    }
                    else
                    {
                        Settings(rb, false, false, true);
                    }
                }

                break;
            default:
                if (changed)
                {
                    if (onRoad)
                    {
                        AlignToRoad(c, CurLane, LaneData, Position, 1f, true);
                        Settings(rb, true, true, true);
                    }
                    else
                    {
                        Settings(rb, true, false, true);
                    }
                }

                break;
        }

        if (changed)
        {
            if (previous >= 3 && onRoad)
            {
                // Arrive on the lane at once rather than glide up from the parking place.
                c.VehicleObj.Transform.Position = c.LastTargetPosition;
                c.GlidePosition = c.LastTargetPosition;
            }
        }

        return level switch
        {
            0 => 5f,
            1 => onRoad ? 0.05f : 3f,
            _ => onRoad ? 0.2f : 3f,
        };
    }

    public void AlignToRoad(CarData CurCarData, Lane CurLane, AIVehicleLaneData CurVehicleLaneData, Vector3 WantedVehiclePosition, float DeltaTime, bool ForceRaycast)
    {
        CarData c = CurCarData;
        AIVehicleLaneData r = CurVehicleLaneData;
        float dt = DeltaTime;
        int level = r.CalculationMode;
        Vector3 p = NearPlayer(WantedVehiclePosition);
        if (level >= 3)
        {
            c.LastTargetPosition = p;
            return;
        }

        c.LastYBezierPos = p.Y;
        float targetYaw = CurLane.Bezier.CachedYaw[LaneBezierHandler.DirectionIndex(r.VehicleProgress)];
        c.Yaw = Mathf.LerpAngle(c.Yaw, targetYaw, dt * 10f);

        bool probe = ForceRaycast;
        if (!probe)
        {
            float since = c.TimeSinceLastValidRaycast;
            probe = since >= (level + 1) * dt;
            if (probe && level >= 1 && RaycastsThisFrame >= MaxRaycastsPerFrame && since <= 6f * dt)
            {
                probe = false;
            }
        }

        Vector3 up;
        float y;
        if (probe && Probe(p, out RaycastHit hit))
        {
            up = hit.Normal;
            y = ForceRaycast ? hit.Point.Y : Mathf.Lerp(c.RaycastYPoint, hit.Point.Y, dt * 30f);
            c.TimeSinceLastValidRaycast = 0f;
            c.RaycastUpVector = hit.Normal;
            c.RaycastYPoint = y;
            c.LastYPoint = hit.Point.Y;
        }
        else
        {
            c.TimeSinceLastValidRaycast += dt;
            up = c.RaycastUpVector.LengthSquared() > 0.5f ? c.RaycastUpVector : Vector3.UnitY;
            y = Mathf.Lerp(c.RaycastYPoint, c.LastYPoint, dt * 30f);
            c.RaycastYPoint = y;
        }

        Vector3 yawForward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, c.Yaw, 0f));
        Vector3 forward = VectorMath.ProjectOnPlane(yawForward, up);
        Quaternion rotation = Rotation.LookRotation(forward.LengthSquared() > 1e-6f ? forward : yawForward, up);
        Rigidbody? rb = c.VehicleRigidbody;
        if (!ForceRaycast && rb != null && rb.IsKinematic && c.VehicleObj.ActiveSelf)
        {
            rb.MoveRotation(rotation);
        }
        else
        {
            c.VehicleObj.Transform.Rotation = rotation;
        }

        if (level == 0)
        {
            float angle = dt * 360f * r.VehicleSpeed;
            List<Transform> wheels = c.Wheels;
            for (int i = 0; i < wheels.Count; i++)
            {
                wheels[i].LocalRotation *= Rotation.AngleAxis(angle, Vector3.UnitX);
            }
        }

        c.LastTargetPosition = new Vector3(p.X, y, p.Z);
    }

    private bool Probe(Vector3 p, out RaycastHit hit)
    {
        RaycastsThisFrame++;
        return Physics.Raycast(p + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 30f, RoadLayer, QueryTriggerInteraction.Ignore);
    }

    private static void Settings(Rigidbody? rb, bool interpolate, bool kinematic, bool collisions)
    {
        if (rb == null)
        {
            return;
        }

        rb.Interpolation = interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
        rb.IsKinematic = kinematic;
        rb.UseGravity = !kinematic;
        rb.DetectCollisions = collisions;
    }

    // Level 3: no sound, and a body that meets nothing, waiting below the map out of every view. The object stays
    // switched on: switching a body or a renderer on again in play makes new physics bodies and grows lists.
    private static void Park(CarData c)
    {
        Settings(c.VehicleRigidbody, false, true, false);
        c.HornAudio?.Stop();
        c.VehicleObj.Transform.Position = ParkingPlace(c);
    }

    private void Unpark(CarData c, Vector3 lanePosition)
    {
        Vector3 p = NearPlayer(lanePosition);
        c.RaycastYPoint = c.LastYPoint = lanePosition.Y;
        c.TimeSinceLastValidRaycast = 0f;
        c.VehicleObj.Transform.Position = p;
        c.LastTargetPosition = p;
        c.GlidePosition = p;
    }

    // Each parked car has a place of its own, so the parked bodies never overlap one another.
    private static Vector3 ParkingPlace(CarData c) => ParkedPosition + new Vector3((c.LaneRecord?.VehicleID ?? 0) * 8f, 0f, 0f);

}
