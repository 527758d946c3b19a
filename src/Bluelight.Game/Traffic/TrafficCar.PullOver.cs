using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Policing;

namespace Bluelight.Game.Traffic;

public partial class TrafficCar
{
    public const string PullOverTargetName = "PUPOSE";

    /// <summary>How close the car must come to its pull-over target and parking spot.</summary>
    public const float ParkReach = 0.5f;

    /// <summary>A target this near that has fallen behind the car counts as reached: the car would only circle it.</summary>
    public const float PassedReach = 3f;

    /// <summary>
    /// How far right of its lane a car pulls over where the road's width is not known (on a turn), metres. Traffic
    /// drives on the right, so the kerb is on the right: a car pulled over to the left would stand in the oncoming
    /// lane, nose to nose with the cars coming the other way.
    /// </summary>
    public const float RoadsideOffset = 1.2f;

    /// <summary>The widest sideways move of a pull-over, metres.</summary>
    public const float MaxRoadsideShift = 3f;

    private const float CarHalfWidth = 0.95f;

    private const float BusHalfWidth = 1.3f;

    public TrafficCarPrefs? CarPrefs;
    public ANPRManager? AMG;

    // When a pull-over may start again; a time rather than a routine so deactivation cannot lose it.
    private float _canPullOverAt = -1f;

    /// <summary>The final parking spot, the pull-over target's child.</summary>
    public Transform? ParkingSpot => PulloverPosTarget != null && PulloverPosTarget.ChildCount > 0 ? PulloverPosTarget.GetChild(0) : PulloverPosTarget;

    public void PullOverStart()
    {
        if (canPullOver)
        {
            isPulledOver = true;
            canPullOver = false;
        }
    }

    public void PullOverReset()
    {
        // Only this car's own stop is taken down: another car may be the stopped one by now.
        ANPRManager? amg = AMG ?? ANPRManager.Instance;
        if (amg != null && CarPrefs != null && amg.ANPRReceivedDriverData != null && amg.ANPRReceivedDriverData.DriverCar == GameObject)
        {
            amg.DisarmArrestArea();
        }

        ClearPullOver();
        _canPullOverAt = Time.Time + 3f;
        carSetting.limitSpeed = defCarLimitSpeed;
    }

    /// <summary>A towed car comes back clean: no stop, no chase, no wreck, normal tuning.</summary>
    public void ResetForRespawn()
    {
        ClearPullOver();
        canPullOver = true;
        _canPullOverAt = -1f;
        isChasing = false;
        _chaseRoute = null;
        isCarWrecked = false;
        FX_smoke?.SetActive(false);
        if (_tuned)
        {
            CarEngineTuning(0);
        }

        carSetting.limitSpeed = defCarLimitSpeed;
        ResetDriving();
        if (myRigidbody != null)
        {
            myRigidbody.Velocity = Vector3.Zero;
            myRigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    partial void OnStartup()
    {
        AMG = ANPRManager.Instance;
        CarPrefs = GetComponent<TrafficCarPrefs>();
        EnsurePullOverTarget();
    }

    partial void IsBusDriver(ref bool isBus) => isBus = CarPrefs?.myDriverData.isBus ?? false;

    partial void OnFrame()
    {
        ChaseFrame();
        if (!canPullOver && !isPulledOver && _canPullOverAt >= 0f && Time.Time >= _canPullOverAt)
        {
            canPullOver = true;
            _canPullOverAt = -1f;
        }

        // The wait stands still while the stop dialog (or a pause) holds the game.
        if (isPulledOver && isParked && Time.DeltaTime > 0f)
        {
            pulloverTimerC -= Time.UnscaledDeltaTime;
            if (pulloverTimerC <= 0f)
            {
                PullOverReset();
            }
        }
    }

    partial void OnEnabled()
    {
        if (isChasing && !isDynamicSpeedChange && _started)
        {
            _speedRoutine = StartCoroutine(DynamicSpeedChanges());
        }
    }

    partial void OnDisabled()
    {
        isDynamicSpeedChange = false;
        _speedRoutine = null;

        // A stop does not outlive the car being put away (the stuck rule, the level's end).
        if (isPulledOver)
        {
            ClearPullOver();
            canPullOver = true;
            _canPullOverAt = -1f;
        }
    }

    partial void PullOverCar()
    {
        Transform? target = PulloverPosTarget;
        if (target == null)
        {
            return;
        }

        if (target.Parent == Transform)
        {
            PlacePullOverTarget(target);
        }

        if (!isPreParked)
        {
            // The pull-over drives without obstacle braking (a brake of 0 replaces the probe's value).
            MoveCarTo(target.Position, 0f);
            if (Reached(target.Position))
            {
                isPreParked = true;
            }

            return;
        }

        Transform spot = ParkingSpot ?? target;
        if (!isParked)
        {
            if (isParkProperly)
            {
                carSetting.limitSpeed = 20f;
                MoveCarTo(spot.Position, 0f);
                if (Reached(spot.Position))
                {
                    isParked = true;
                }
            }
            else
            {
                isParked = true;
            }

            return;
        }

        MoveCarTo(spot.Position, 6000f);
        if (!isPulloverMessageSent)
        {
            isPulloverMessageSent = true;
            ANPRManager? amg = AMG ?? ANPRManager.Instance;
            if (amg != null && CarPrefs != null)
            {
                amg.ANPRMessageReceiver(ANPRManager.PulledOverMessage, 3.5f, true);
                amg.ANPRDriverDataReceiver(CarPrefs.myDriverData);
                amg.ArmArrestArea(Transform);
            }
        }
    }

    private void PlacePullOverTarget(Transform target)
    {
        int next = currentNode + 1;
        bool hasNext = atualWay != null && next < countWays;
        bool bus = CarPrefs?.myDriverData.isBus ?? false;
        float side = KerbSide(bus);
        WorldWrap wrap = WorldWrap.Of(Scene);
        if (hasNext && wrap.Distance(Transform.Position, atualWay!.Position(next)) <= 25f)
        {
            Vector3 node = wrap.NearestCopy(Transform.Position, atualWay.Position(next));
            target.SetPositionAndRotation(node + (atualWay.Right(next) * side), atualWay.Rotation(next));
            isParkProperly = false;
        }
        else
        {
            float z = bus ? 12f : 10f;
            target.LocalPosition = new Vector3(side, 0f, z);
            target.LocalRotation = Quaternion.Identity;
        }

        target.SetParent(null, true);
    }

    // The right-hand kerb of the lane the car is on, from the road's width where it is known.
    private float KerbSide(bool bus)
    {
        TrafficNetwork? network = TrafficSpawner.Instance is { } sp && sp.Scene == Scene ? sp.Network : null;
        float? kerb = atualWay != null ? network?.KerbOffset(atualWay, bus ? BusHalfWidth : CarHalfWidth) : null;
        // From an inner lane the kerb is too far to reach in one gentle swerve: such a car pulls into the outer lane.
        return MathF.Min(kerb ?? RoadsideOffset, MaxRoadsideShift);
    }

    private bool Reached(Vector3 point)
    {
        Vector3 local = Transform.InverseTransformPoint(WorldWrap.Of(Scene).NearestCopy(Transform.Position, point));
        local.Y = 0f;
        float d = local.Length();
        return d <= ParkReach || (local.Z < 0f && d <= PassedReach);
    }

    private void ClearPullOver()
    {
        isPulledOver = false;
        isPreParked = false;
        isParked = false;
        isPulloverMessageSent = false;
        isParkProperly = true;
        pulloverTimerC = pulloverCancelTime;
        if (PulloverPosTarget != null && !PulloverPosTarget.GameObject.IsDestroyed)
        {
            PulloverPosTarget.SetParent(Transform, false);
            PulloverPosTarget.LocalPosition = Vector3.Zero;
            PulloverPosTarget.LocalRotation = Quaternion.Identity;
        }
    }

    // A model without the node gets one: the target with the parking spot a car's length beyond it.
    private void EnsurePullOverTarget()
    {
        PulloverPosTarget ??= Transform.Find(PullOverTargetName);
        if (PulloverPosTarget == null)
        {
            GameObject t = GameObject.CreateChild(PullOverTargetName);
            t.CreateChild("ParkSpot", new Vector3(0f, 0f, 5f));
            PulloverPosTarget = t.Transform;
        }
    }
}
