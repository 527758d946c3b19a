using System.Numerics;

namespace Bluelight.Game.Traffic;

public partial class TrafficCar
{
    /// <summary>Where a car waiting to enter a junction stands: this far (its centre) from its lane's last node.</summary>
    public const float GiveWayStopDistance = 6.5f;

    /// <summary>The hardest a car brakes to stay out of a junction that is taken, m/s².</summary>
    public const float HardDeceleration = 7f;

    /// <summary>Deceleration a car plans its stop at a junction with, m/s²; one that cannot stop so gently goes on.</summary>
    public const float GiveWayDeceleration = 4f;

    // The turn this car has taken the right of way for: cars on crossing turns wait for it.
    private WaypointPath? _claimedTurn;

    /// <summary>The other cars of the traffic, for right of way at junctions; none, and the car never waits.</summary>
    public IReadOnlyList<TrafficCar>? Peers { get; set; }

    /// <summary>The car waits at its lane's end for a crossing car in the junction.</summary>
    public bool IsGivingWay { get; private set; }

    /// <summary>The turn taken at the end of the current path, when there is one to choose.</summary>
    public WaypointPath? PlannedNext => NextWay();

    /// <summary>Makes <paramref name="next"/> the follow-on taken at the end of the current path, if it is one.</summary>
    public bool PlanNext(WaypointPath next)
    {
        if (atualWay == null)
        {
            return false;
        }

        IReadOnlyList<WaypointPath> f = atualWay.FollowOns;
        for (int i = 0; i < f.Count; i++)
        {
            if (f[i] == next)
            {
                _nextWay = next;
                _claimedTurn = null;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The speed right of way allows now, km/h: no limit unless the turn ahead crosses one a car is on or has
    /// taken; then slow to stand short of the junction and hold there. A car that cannot stop in time goes on
    /// and takes the turn, so no car ever stops inside a junction.
    /// </summary>
    private float GiveWayLimit()
    {
        IsGivingWay = false;
        WaypointPath? way = atualWay;
        if (Peers == null || way == null || way.Kind != WaypointPathKind.Lane)
        {
            return float.MaxValue;
        }

        // The turn is decided on once the bend planning has picked it, a braking distance and more ahead of the
        // lane's end (picking it here instead would change when the car draws it).
        WaypointPath? turn = _nextWay;
        if (turn == null || (turn.Kind != WaypointPathKind.Turn && turn.Kind != WaypointPathKind.UTurn) || turn == _claimedTurn)
        {
            return float.MaxValue;
        }

        float remaining = distance;
        for (int n = currentNode; n < countWays - 1; n++)
        {
            remaining += Wrap.Distance(way.Position(n), way.Position(n + 1));
        }

        float v = speed / 3.6f;
        float room = remaining - GiveWayStopDistance;
        float stopping = v * v / (2f * GiveWayDeceleration);
        if (room > stopping + (v * 1.5f) + 4f)
        {
            // Still far off: nothing to decide yet.
            return float.MaxValue;
        }

        // Only a car that could not stop even braking hard before it is onto the turn goes on regardless.
        float mouth = remaining - NodeReachedDistance - 0.5f;
        if (mouth < v * v / (2f * HardDeceleration) || !CrossingTaken(turn))
        {
            _claimedTurn = turn;
            return float.MaxValue;
        }

        IsGivingWay = true;
        if (room < 0.5f)
        {
            brake = Math.Max(brake, room < -0.5f && speed > 3f ? 1000f : 300f);
            return 0f;
        }

        return MathF.Sqrt(2f * GiveWayDeceleration * room) * 3.6f;
    }

    // A car inside the junction on a crossing turn, or about to enter one it has taken.
    private bool CrossingTaken(WaypointPath turn)
    {
        IReadOnlyList<TrafficCar> peers = Peers!;
        for (int i = 0; i < peers.Count; i++)
        {
            TrafficCar o = peers[i];
            if (o == this || !o.GameObject.ActiveInHierarchy || o.isPulledOver)
            {
                continue;
            }

            WaypointPath? at = o.atualWay;

            // The turn back at a dead end swings across the arriving lane: one car at a time, until it is clear.
            if (turn.Kind == WaypointPathKind.UTurn && at != null
                && (at == turn || (turn.FollowOns.Count > 0 && at == turn.FollowOns[0] && o.currentNode <= 1)))
            {
                return true;
            }

            if (at != null && at.Kind == WaypointPathKind.Turn && turn.Crosses(at))
            {
                return true;
            }

            if (o._claimedTurn != null && at != null && at.Kind == WaypointPathKind.Lane && turn.Crosses(o._claimedTurn))
            {
                return true;
            }
        }

        return false;
    }
    /// <summary>
    /// The speed that keeps a safe gap to the nearest car ahead on the same path or just onto the next one, km/h:
    /// a queue behind a car waiting at a junction stops in turn instead of running into it.
    /// </summary>
    private float FollowLimit()
    {
        IReadOnlyList<TrafficCar>? peers = Peers;
        WaypointPath? way = atualWay;
        if (peers == null || way == null)
        {
            return float.MaxValue;
        }

        WaypointPath? next = _nextWay;
        Vector3 here = Transform.Position;
        Vector3 forward = Transform.Forward;
        float best = float.MaxValue;
        for (int i = 0; i < peers.Count; i++)
        {
            TrafficCar o = peers[i];
            if (o == this || !o.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            bool samePath = o.atualWay == way && o.currentNode >= currentNode;
            bool onNext = next != null && o.atualWay == next && o.currentNode <= 2;
            if (!samePath && !onNext)
            {
                continue;
            }

            Vector3 d = Wrap.Delta(here, o.Transform.Position);
            d.Y = 0f;
            float along = Vector3.Dot(d, forward);
            if (along <= 0f || along > FollowLookAhead || d.LengthSquared() > FollowLookAhead * FollowLookAhead)
            {
                continue;
            }

            float gap = d.Length() - (0.5f * (BodyLength + o.BodyLength)) - FollowGap;
            float lead = o.speed / 3.6f;
            float allowed = MathF.Sqrt(MathF.Max(0f, (lead * lead) + (2f * GiveWayDeceleration * gap)));
            best = MathF.Min(best, allowed * 3.6f);
        }

        return best;
    }

    /// <summary>How far ahead a car looks for the car it follows, metres.</summary>
    public const float FollowLookAhead = 40f;

    /// <summary>Bumper-to-bumper room a following car keeps when it stops, metres.</summary>
    public const float FollowGap = 2.5f;

    // Rough body length from the kind of vehicle, metres.
    private float BodyLength => _bodyLength > 0f ? _bodyLength : _bodyLength = Kind switch
    {
        "bus" => 12f,
        "truck" => 8.5f,
        "van" => 5.5f,
        _ => 4.5f,
    };

    private float _bodyLength;
}
