using System.Collections;
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Traffic;

/// <summary>
/// A civilian car of the city traffic: drives its wheel colliders along the waypoint paths, steering at the
/// next node, holding its speed limit by braking and braking for what its short forward probe finds. The
/// pull-over, chase and wreck parts live in the policing partial files; the hooks below let them run
/// without this file knowing them.
/// <para>
/// <see cref="path"/> and <see cref="atualWay"/> are plain <see cref="WaypointPath"/> data rather than scene
/// objects (traffic is data first), and <see cref="nodes"/> reads the current path's node positions.
/// </para>
/// </summary>
public partial class TrafficCar : Behaviour
{
    /// <summary>Below this speed (km/h) the car counts as standing.</summary>
    public const float StuckSpeed = 1f;

    /// <summary>Seconds standing before the car is taken out of traffic.</summary>
    public const float StuckSeconds = 60f;

    public const float ProbeLength = 6f;

    public const float NodeReachedDistance = 5f;

    /// <summary>Sideways acceleration a car takes a bend with, m/s²: well inside the tyres' grip.</summary>
    public const float CornerAcceleration = 5f;

    /// <summary>Deceleration the car plans its braking for a bend with, m/s².</summary>
    public const float PlannedDeceleration = 4f;

    public bool isDebuger;
    public float timeStoped;
    public WaypointPath? path;
    public WaypointPath? atualWay;
    public Transform? mRayC;
    public Transform?[] wheel = new Transform?[4];
    public WheelCollider?[] wCollider = new WheelCollider?[4];
    public int countWays;
    public int currentNode;
    public float distance;
    public float steer;
    public float speed;
    public float brake;
    public float motorTorque;
    public Vector3 steerCurAngle;
    public Rigidbody? myRigidbody;
    public Vector3 relativeVector;
    public CarWheelsTransform wheelsTransforms = new();
    public float pulloverCancelTime = 10f;
    public float pulloverTimerC = 10f;
    public bool isPulledOver;
    public bool canPullOver = true;
    public bool isChasing;
    public bool isDynamicSpeedChange;
    public bool isPreParked;
    public bool isParked;
    public bool isParkProperly = true;
    public bool isPulloverMessageSent;
    public bool isCarWrecked;
    public bool isMoveCarCalcRunning;
    public Transform? PulloverPosTarget;
    public float defCarLimitSpeed;
    public float moveCarUpdateDelay = 0.02f;
    public GameObject? FX_smoke;
    public float carMinSpeed;
    public float carMaxSpeed;
    public CarSetting carSetting = new();
    public Vector3 shiftCentre = new(0f, -0.05f, 0f);
    public float iRC;

    private Coroutine? _moveCarCalc;
    private WaitForSeconds? _moveDelay;
    private float _moveDelaySeconds = -1f;
    private float _lastStepTime = -1f;
    private WorldWrap? _wrap;
    private WaypointPath? _nextWay;
    private CivilianCarLights? _lights;

    // Start has run: the policing parts restart their routines on re-enabling only after it.
    private bool _started;

    /// <summary>Called when the stuck rule takes the car out; without it the car is destroyed.</summary>
    public Action<TrafficCar>? StuckRemover { get; set; }

    /// <summary>Set while the spawner keeps a far car asleep: it neither drives nor simulates.</summary>
    public bool IsAsleep { get; private set; }

    /// <summary>What sort of vehicle the model is, from its name: bus, truck, van or car.</summary>
    public string Kind
    {
        get
        {
            string n = Name;
            return n.Contains("bus", StringComparison.OrdinalIgnoreCase) ? "bus"
                : n.Contains("truck", StringComparison.OrdinalIgnoreCase) ? "truck"
                : n.Contains("furgao", StringComparison.OrdinalIgnoreCase) ? "van"
                : "car";
        }
    }

    /// <summary>Node positions of the current path, in driving order.</summary>
    /// <summary>The path chosen to follow the current one, once the car has looked that far ahead; null before.</summary>
    public WaypointPath? PlannedNextWay => _nextWay;

    public ReadOnlySpan<Vector3> nodes => atualWay != null ? atualWay.Nodes : ReadOnlySpan<Vector3>.Empty;

    // Hooks for the policing partial files; each is a no-op until implemented there.
    partial void OnStartup();

    partial void OnFrame();

    partial void PullOverCar();

    partial void OnEnabled();

    partial void OnDisabled();

    partial void IsBusDriver(ref bool isBus);

    /// <summary>Puts the car on a path at a node and starts the driving routine if it is not running.</summary>
    public void Init(WaypointPath? pth, int curNode)
    {
        if (pth == null || pth.Count == 0)
        {
            Debug.LogWarning("Traffic car was given no path.");
            return;
        }

        myRigidbody ??= GetComponent<Rigidbody>();
        if (myRigidbody != null)
        {
            myRigidbody.CenterOfMass = shiftCentre;
        }

        path = pth;
        atualWay = pth;
        DefineNewPath();
        currentNode = Math.Clamp(curNode, 0, countWays - 1);
        distance = Wrap.Distance(Transform.Position, atualWay.Position(currentNode));
        if (GameObject.ActiveInHierarchy && !isMoveCarCalcRunning)
        {
            StartMoveCarCalc();
        }
    }

    public void DefineNewPath()
    {
        countWays = atualWay?.Count ?? 0;
        currentNode = 0;
        _nextWay = null;
        _claimedTurn = null;
        IsGivingWay = false;
    }

    public void StopMoveCarCalc()
    {
        StopCoroutine(_moveCarCalc);
        _moveCarCalc = null;
        isMoveCarCalcRunning = false;
    }

    /// <summary>One driving step along the current path.</summary>
    public void MoveCar()
    {
        if (atualWay == null || countWays == 0)
        {
            return;
        }

        Vector3 target = Wrap.NearestCopy(Transform.Position, atualWay.Position(currentNode));
        Steer(target);
        VerificaPoints();
        Probe();
        StuckCheck();
        float limit = Math.Min(Math.Min(carSetting.limitSpeed, BendLimit()), FollowLimit());
        DriveWheels(carSetting.carPowerN * carSetting.motorTorqueMultipler, Math.Min(limit, GiveWayLimit()));
    }

    /// <summary>
    /// A driving step towards an explicit point (the pull-over spot). <paramref name="brakeAmount"/> replaces the
    /// probe's brake value: −1 drives without obstacle braking, 6000 holds the car.
    /// </summary>
    public void MoveCarTo(Vector3 target, float brakeAmount)
    {
        if (isCarWrecked)
        {
            return;
        }

        Steer(Wrap.NearestCopy(Transform.Position, target));
        VerificaPoints();
        Probe();
        brake = brakeAmount;
        StuckCheck();
        DriveWheels(carSetting.carPowerN * 30f, carSetting.limitSpeed);
    }

    /// <summary>Moves on to the next node within reach; at the last node, on to a follow-on path.</summary>
    public void VerificaPoints()
    {
        if (atualWay == null || countWays == 0)
        {
            return;
        }

        if (distance < NodeReachedDistance)
        {
            if (currentNode < countWays - 1)
            {
                currentNode++;
            }
            else
            {
                WaypointPath? next = NextWay();
                if (next != null)
                {
                    atualWay = next;
                    DefineNewPath();
                }
            }
        }

        distance = Wrap.Distance(Transform.Position, atualWay.Position(currentNode));
    }

    /// <summary>The forward probe: 6000 / distance for a solid hit within 6 units, else 0.</summary>
    public float FixedRaycasts()
    {
        if (mRayC == null)
        {
            return 0f;
        }

        mRayC.LocalRotation = Rotation.Euler(0f, steer, 0f);
        if (Physics.Raycast(mRayC.Position, mRayC.Forward, out RaycastHit hit, ProbeLength, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)
            && hit.Collider != null && !hit.Collider.IsTrigger)
        {
            return 6000f / Math.Max(hit.Distance, 0.01f);
        }

        return 0f;
    }

    /// <summary>Keeps a far car still and out of the simulation, or wakes it.</summary>
    public void SetAsleep(bool asleep)
    {
        if (IsAsleep == asleep)
        {
            return;
        }

        IsAsleep = asleep;
        if (myRigidbody != null)
        {
            myRigidbody.Velocity = Vector3.Zero;
            myRigidbody.AngularVelocity = Vector3.Zero;
            myRigidbody.IsKinematic = asleep;
        }

        speed = 0f;
        timeStoped = 0f;
    }

    /// <summary>Clears the driving state a re-placed car must not carry over.</summary>
    public void ResetDriving()
    {
        timeStoped = 0f;
        brake = 0f;
        steer = 0f;
        speed = 0f;
        iRC = 0f;
        _lastStepTime = -1f;
        for (int i = 0; i < wCollider.Length; i++)
        {
            WheelCollider? w = wCollider[i];
            if (w != null)
            {
                w.MotorTorque = 0f;
                w.BrakeTorque = 0f;
                w.SteerAngle = 0f;
            }
        }
    }

    protected override void Awake()
    {
        myRigidbody = GetComponent<Rigidbody>();
        PulloverPosTarget ??= Transform.Find("PUPOSE");
        mRayC ??= Transform.Find("RayC");
        _lights = GetComponent<CivilianCarLights>();
    }

    protected override void OnEnable()
    {
        // Deactivation stops every routine: pick the driving back up where it was.
        isMoveCarCalcRunning = _moveCarCalc != null && !_moveCarCalc.IsFinished;
        if (atualWay != null && !isMoveCarCalcRunning)
        {
            StartMoveCarCalc();
        }

        OnEnabled();
    }

    protected override void Start()
    {
        myRigidbody ??= GetComponent<Rigidbody>();
        defCarLimitSpeed = carSetting.limitSpeed;
        OnStartup();
        bool isBus = false;
        IsBusDriver(ref isBus);
        if (!isBus)
        {
            FX_smoke ??= Transform.Find("FX_SM")?.GameObject;
        }

        pulloverTimerC = pulloverCancelTime;
        if (path != null && atualWay == null)
        {
            Init(path, 1);
        }

        _started = true;
    }

    protected override void Update()
    {
        WrapAcrossSeam();
        OnFrame();
    }

    protected override void OnDisable()
    {
        isMoveCarCalcRunning = false;
        _moveCarCalc = null;
        _claimedTurn = null;
        OnDisabled();
    }

    private WorldWrap Wrap => _wrap ??= WorldWrap.Of(Scene);

    // Like the player's car: past an edge of the wrapping city, on to the same place at the far side.
    private void WrapAcrossSeam()
    {
        WorldWrap w = Wrap;
        if (!w.Enabled || myRigidbody == null)
        {
            return;
        }

        Vector3 local = Transform.Position - new Vector3(w.Center.X, 0f, w.Center.Y);
        if (Vehicles.VehicleHandler.WrapOffset(local, w.Size) is Vector3 offset)
        {
            myRigidbody.Position += offset;
            Transform.Position = myRigidbody.Position;
        }
    }

    private void StartMoveCarCalc()
    {
        StopCoroutine(_moveCarCalc);
        _moveCarCalc = StartCoroutine(MoveCarCalc());
    }

    private IEnumerator MoveCarCalc()
    {
        isMoveCarCalcRunning = true;
        _lastStepTime = -1f;
        while (true)
        {
            if (!IsAsleep)
            {
                if (isPulledOver)
                {
                    PullOverCar();
                }
                else
                {
                    MoveCar();
                }
            }

            if (_moveDelay == null || _moveDelaySeconds != moveCarUpdateDelay)
            {
                _moveDelaySeconds = moveCarUpdateDelay;
                _moveDelay = new WaitForSeconds(moveCarUpdateDelay);
            }

            yield return _moveDelay;
        }
    }

    private void Steer(Vector3 target)
    {
        relativeVector = Transform.InverseTransformPoint(target);
        float length = relativeVector.Length();

        // Standing on the node leaves no direction to steer at.
        steer = length > 1e-4f ? relativeVector.X / length * carSetting.maxSteerAngle : 0f;
        speed = (myRigidbody?.Velocity.Length() ?? 0f) * 3.6f;
        if (mRayC != null)
        {
            mRayC.LocalRotation = Rotation.Euler(0f, steer, 0f);
        }
    }

    // The follow-on the car will take, picked uniformly at random once, ahead of time, so it can slow for it.
    private WaypointPath? NextWay()
    {
        if (_nextWay == null && atualWay != null && atualWay.FollowOns.Count > 0)
        {
            IReadOnlyList<WaypointPath> next = atualWay.FollowOns;
            _nextWay = next[Random.Range(0, next.Count)];
        }

        return _nextWay;
    }

    /// <summary>
    /// The speed the bends ahead allow now, km/h: slow enough to take each bend at
    /// <see cref="CornerAcceleration"/> after braking for it. These cars have no other way to keep on the road.
    /// </summary>
    private float BendLimit()
    {
        WaypointPath? p = atualWay;
        if (p == null)
        {
            return float.MaxValue;
        }

        float v = speed / 3.6f;
        float reach = (v * v / (2f * PlannedDeceleration)) + 15f;
        float best = float.MaxValue;
        Vector3 from = Transform.Position;
        float travelled = 0f;
        int node = currentNode;
        bool onNext = false;
        for (int k = 0; k < 64 && travelled <= reach; k++)
        {
            if (node >= p.Count)
            {
                WaypointPath? next = onNext ? null : NextWay();
                if (next == null)
                {
                    break;
                }

                p = next;
                node = 0;
                onNext = true;
            }

            Vector3 at = p.Position(node);
            travelled += Wrap.Distance(from, at);
            from = at;
            float allowed = MathF.Sqrt((CornerAcceleration * p.CornerRadius(node)) + (2f * PlannedDeceleration * MathF.Max(0f, travelled - 2f)));
            best = MathF.Min(best, allowed);
            node++;
        }

        return best * 3.6f;
    }

    private void Probe()
    {
        iRC += 1f;
        if (iRC >= 6f)
        {
            brake = FixedRaycasts();
            iRC = 0f;
        }
    }

    private void StuckCheck()
    {
        // Time since the last driving step, so "a minute" is a minute whatever the step rate.
        float now = Time.Time;
        float step = _lastStepTime < 0f ? Time.DeltaTime : now - _lastStepTime;
        _lastStepTime = now;
        if (speed < StuckSpeed)
        {
            timeStoped += step;
            if (timeStoped > StuckSeconds)
            {
                timeStoped = 0f;
                RemoveStuck();
            }
        }
        else
        {
            timeStoped = 0f;
        }
    }

    private void RemoveStuck()
    {
        if (StuckRemover != null)
        {
            StuckRemover(this);
            return;
        }

        Scene.Destroy(GameObject);
    }

    private void DriveWheels(float fullTorque, float limit)
    {
        for (int i = 0; i < 4; i++)
        {
            WheelCollider? w = wCollider[i];
            if (w == null)
            {
                continue;
            }

            if (speed > limit)
            {
                brake = Math.Max(brake, Mathf.Lerp(100f, 1000f, (speed - limit) / 10f));
            }

            if (brake != 0f)
            {
                w.MotorTorque = 0f;
                w.BrakeTorque = carSetting.brakePower * brake;
            }
            else
            {
                w.BrakeTorque = 0f;
            }

            if (i < 2)
            {
                motorTorque = Mathf.Lerp(fullTorque, 0f, limit > 0f ? speed / limit : 1f);
                w.MotorTorque = motorTorque;
                w.SteerAngle = steer;
            }

            Transform? model = wheel[i];
            if (model != null)
            {
                w.GetWorldPose(out Vector3 position, out Quaternion rotation);
                model.SetPositionAndRotation(position, rotation);
            }
        }

        _lights?.SetBraking(brake > 0f);
        CarWheelsTransform wt = wheelsTransforms;
        if (wt.backRight2 != null)
        {
            if (wt.backRight != null)
            {
                wt.backRight2.Rotation = wt.backRight.Rotation;
            }

            if (wt.backLeft2 != null && wt.backLeft != null)
            {
                wt.backLeft2.Rotation = wt.backLeft.Rotation;
            }
        }

        Transform? wheelModel = carSetting.carSteer;
        if (wheelModel != null)
        {
            wheelModel.LocalEulerAngles = new Vector3(steerCurAngle.X, steerCurAngle.Y, steerCurAngle.Z - steer);
        }
    }

    /// <summary>Physics tuning of a traffic car.</summary>
    public sealed class CarSetting
    {
        public bool showNormalGizmos;
        public Transform? carSteer;
        public float springs = 25000f;
        public float dampers = 1500f;
        public float carPowerN = 200f;
        public float brakePower = 8f;
        public float limitSpeed = 30f;
        public float maxSteerAngle = 40f;
        public float motorTorqueMultipler = 30f;
    }

    /// <summary>The named wheel nodes of a car model; the last two only on six-wheel models.</summary>
    public sealed class CarWheelsTransform
    {
        public Transform? frontRight;
        public Transform? frontLeft;
        public Transform? backRight;
        public Transform? backLeft;
        public Transform? backRight2;
        public Transform? backLeft2;
    }
}
