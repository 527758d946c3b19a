using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Services;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>
/// The lane traffic of the active map: spawns vehicles on free lane places away from the player, moves each along
/// its lane every frame with a speed factor that ramps up when the way is clear and down when it is blocked, hands
/// it over to a following lane at a lane's end, honks at a player in the way, and keeps hundreds of vehicles cheap
/// with a detail level from their distance to the player. Far vehicles are switched off and parked below the map;
/// the physics step glides the near ones towards the targets the frame computed.
/// <para>
/// Vehicle objects are pooled per model: a despawn hands them back, and the next spawn on any map reuses them.
/// On the wrapping map every vehicle is placed in the player's copy of the world.
/// </para>
/// </summary>
public sealed partial class TrafficLaneManager : Behaviour, IFlowLaneTraffic
{
    public enum BlockageType
    {
        Player = 0,
        AI = 1,
        PlayerSiren = 2,
        None = 3,
    }

    public const float FixedStep = 0.0125f;
    public const float MaxFrameDelta = 0.05f;
    public const float SpeedUnits = 15f;
    public const float SpawnExclusion = 100f;
    public static readonly Vector3 ParkedPosition = new(0f, -10000f, 0f);

    [ThreadStatic]
    private static TrafficLaneManager? s_instance;

    public bool CarsStopWhenHit = true;
    public int MapCount = MapCatalog.MapCount;

    /// <summary>Lane network per map id, generated the first time the map is made active.</summary>
    public List<MapTrafficData?> TrafficData = new();

    /// <summary>The vehicle models copied by the spawner.</summary>
    public List<GameObject> CarTemplates = new();

    public List<CarData> CarObjects = new(320);
    public float DistanceBetweenVehicles = 15f;
    public Vector3 CachedPlayerPosition;
    public Vector3 CachedActiveAIPosition;
    public int RoadLayer;
    public int PlayerLayer;
    public int AILayer;
    public int DynamicAILayer;
    public GameObject? HitParticle;
    public AudioSource? HitSource;
    public AudioClip? HitSound;
    public AudioClip? SmallHitSound;
    public List<SparkData> SparkPool = new(5);
    public int SparkID;
    public int CachedGraphicsTier = 2;
    public int CachedActiveMap = -1;
    public Transform? CachedActiveVehicle;
    public Transform? CachedActiveAIVehicle;
    public MapTrafficData? ActiveMapTrafficData;
    public int RaycastsThisFrame;
    public int MaxRaycastsPerFrame;
    public float LaneWidth = 2f;

    /// <summary>Where spawned vehicles live in the hierarchy.</summary>
    public GameObject? VehicleRoot;

    /// <summary>Move far parked vehicles onto free lanes in a ring round the player, so traffic is met.</summary>
    public bool KeepTrafficNearPlayer = true;

    /// <summary>Horns sounded since the level began (for the dump).</summary>
    public int HornCount;

    // Worked out once a frame: the player is at a stop, so no horn for being held up by the patrol car.
    private bool _playerAtStop;

    /// <summary>Collisions that lane vehicles have reported (rams, pushes) since the game began.</summary>
    public int ContactEvents;

    /// <summary>The largest number of ground probes made in one frame since the level began.</summary>
    public int PeakRaycastsPerFrame;

    private readonly List<List<CarData>> _pool = new();
    private readonly Stack<AIVehicleLaneData> _records = new(400);
    private readonly List<List<Lane>> _laneGrid = new();
    private readonly List<CarData> _firstFrame = new(400);
    private readonly List<CarData> _knockedOff = new(32);
    private float _scale = 1f;
    private WorldWrap _wrap = new();
    private int _relocateCursor;
    private int _gridCells;
    private float _gridCell = 64f;
    private float _gridOrigin;
    private bool _gridWraps;

    public static TrafficLaneManager? Instance => s_instance;

    public int TotalAIVehicles { get; set; }

    /// <summary>Lane records made since the manager woke: the spares, and any made when they ran out.</summary>
    public int LaneRecordsMade { get; private set; }

    /// <summary>Lane records waiting for reuse.</summary>
    public int SpareLaneRecords => _records.Count;

    /// <summary>Distance scale of the detail levels: 1, or 0.333 on the lowest tier.</summary>
    public float DetailScale => _scale;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        CachedGraphicsTier = DeviceTierManager.Instance != null ? (int)DeviceTierManager.Instance.tier : 2;
        _scale = CachedGraphicsTier == 0 ? 0.333f : 1f;

        // Handling is better at the short step, and this desktop keeps it on every tier.
        Time.FixedDeltaTime = FixedStep;
        Time.MaximumDeltaTime = MaxFrameDelta;
        _wrap = WorldWrap.Of(Scene);
        while (TrafficData.Count < MapCount)
        {
            TrafficData.Add(null);
        }

        // Spare lane records, so the first hand-overs of a level make none.
        for (int i = 0; i < 360; i++)
        {
            _records.Push(new AIVehicleLaneData(0, 0f, 0f));
        }

        LaneRecordsMade += 360;
    }

    protected override void Start()
    {
        CreateSparkPool();

        // Hand the sounds to the device now, not on the first honk in the middle of play.
        IAudioDevice device = AudioSystem.Of(Scene).Device;
        AudioClip? horn = CarTemplates.Count > 0 ? CarTemplates[0].GetComponent<VehicleRefData>()?.HornAudio?.Clip : null;
        foreach (AudioClip? clip in new[] { horn, HitSound, SmallHitSound })
        {
            if (clip != null)
            {
                device.Upload(clip);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void CreateSparkPool()
    {
        if (HitParticle == null || SparkPool.Count > 0)
        {
            return;
        }

        for (int i = 0; i < 5; i++)
        {
            GameObject spark = Scene.Instantiate(HitParticle, GameObject);
            spark.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            spark.SetActive(true);
            SparkPool.Add(new SparkData(spark));
        }
    }

    public void ActivateSparkAt(Vector3 InPos)
    {
        if (SparkPool.Count == 0)
        {
            return;
        }

        SparkData spark = SparkPool[SparkID];
        spark.Obj.Transform.Position = InPos;
        spark.Particle?.Play(true);
        SparkID = SparkID >= SparkPool.Count - 1 ? 0 : SparkID + 1;
    }

    /// <summary>Sparks and the impact sound for a contact at <paramref name="speed"/> m/s.</summary>
    public void PlayImpact(float speed, Vector3 point)
    {
        if (speed >= 10f)
        {
            ActivateSparkAt(point);
        }

        if (HitSource == null)
        {
            return;
        }

        if (speed >= 30f)
        {
            HitSource.PlayOneShot(HitSound, Math.Clamp(speed / 40f, 0.3f, 2f));
        }
        else
        {
            HitSource.PlayOneShot(SmallHitSound, Math.Clamp(speed / 15f, 0.3f, 1f));
        }

        HitSource.Pitch = Random.Range(0.9f, 1.1f);
        HitSource.Transform.Position = point;
    }

    /// <summary>Makes a map's lanes the active ones, generating them on the map's first use.</summary>
    public void SetActiveMap(int MapID)
    {
        if (MapID < 0 || MapID >= MapCatalog.MapCount)
        {
            Debug.LogWarning("Lane traffic has no map " + MapID + ".");
            CachedActiveMap = -1;
            ActiveMapTrafficData = null;
            return;
        }

        while (TrafficData.Count <= MapID)
        {
            TrafficData.Add(null);
        }

        if (TrafficData[MapID] == null)
        {
            TrafficData[MapID] = LaneNetworkBuilder.Build(MapCatalog.Get(MapID).Roads, Debug);
        }

        if (CachedActiveMap != MapID || _laneGrid.Count == 0)
        {
            CachedActiveMap = MapID;
            ActiveMapTrafficData = TrafficData[MapID];
            BuildLaneGrid(ActiveMapTrafficData!);
        }

        ResetAllClosedRoads();
    }

    public void SetActiveVehicle(Transform? vehicle) => CachedActiveVehicle = vehicle;

    public void SetActiveAIVehicle(Transform? vehicle) => CachedActiveAIVehicle = vehicle;

    /// <summary>
    /// Where the player is about to be placed. The pre-fill runs before the player's vehicle is moved there, so
    /// its exclusion zone must use this point rather than wherever the vehicle was last.
    /// </summary>
    public void SetObserverPosition(Vector3 position) => CachedPlayerPosition = position;

    public void SpawnRandomTrafficVehicle(int ForceRoad, int ForceLane)
    {
        MapTrafficData? data = ActiveMapTrafficData;
        if (data == null || data.RoadCount == 0)
        {
            return;
        }

        int roadId = ForceRoad >= 0 ? ForceRoad : Random.Range(0, data.RoadCount);
        if (roadId >= data.RoadCount)
        {
            return;
        }

        Road road = data.RoadData[roadId];
        if (road.IntersectionID >= 0)
        {
            return;
        }

        TrySpawn(road, ForceLane);
        UpdateRaycastBudget();
    }

    /// <summary>Destroys the traffic: every vehicle goes back to its pool and every lane of every map is emptied.</summary>
    public void DespawnAllTraffic()
    {
        for (int i = 0; i < CarObjects.Count; i++)
        {
            CarData car = CarObjects[i];
            car.CarHandler?.SetHazardLights(false);
            car.VehicleObj.SetActive(false);
            car.VehicleObj.Transform.Position = ParkedPosition;
            if (car.LaneRecord != null)
            {
                _records.Push(car.LaneRecord);
            }

            car.ResetState();
            _pool[car.TemplateIndex].Add(car);
        }

        CarObjects.Clear();
        _firstFrame.Clear();
        _knockedOff.Clear();

        // Every map, not only the active one: vehicles spawned on the map before a change must not linger there.
        for (int m = 0; m < TrafficData.Count; m++)
        {
            MapTrafficData? data = TrafficData[m];
            if (data == null)
            {
                continue;
            }

            for (int r = 0; r < data.RoadCount; r++)
            {
                data.RoadData[r].TotalActiveAIVehicles = 0;
                List<Lane> lanes = data.RoadData[r].Lanes;
                for (int l = 0; l < lanes.Count; l++)
                {
                    Lane lane = lanes[l];
                    lane.ActiveAIVehicles.Clear();
                    lane.TotalActiveAIVehicles = 0;
                    lane.TotalInactiveAIVehicles = 0;
                }
            }
        }

        TotalAIVehicles = 0;
        HornCount = 0;
        PeakRaycastsPerFrame = 0;
        MaxRaycastsPerFrame = 0;
    }

    /// <summary>Speed, in m/s, of a record's vehicle along its lane.</summary>
    public static float MetresPerSecond(AIVehicleLaneData record) => record.VehicleSpeed * SpeedUnits;

    /// <summary>A lane position in the player's copy of the world.</summary>
    public Vector3 NearPlayer(Vector3 lanePosition) => _wrap.NearestCopy(CachedPlayerPosition, lanePosition);

    protected override void Update()
    {
        if (!IsRunning())
        {
            return;
        }

        FinishFirstFrames();
        RaycastsThisFrame = 0;
        CachedPlayerPosition = CachedActiveVehicle!.Position;
        if (CachedActiveAIVehicle != null)
        {
            CachedActiveAIPosition = CachedActiveAIVehicle.Position;
        }

        _playerAtStop = IsPlayerAtAStop();
        CollectKnockedOff();
        float dt = Time.DeltaTime;
        MapTrafficData data = ActiveMapTrafficData!;
        for (int r = 0; r < data.RoadCount; r++)
        {
            Road road = data.RoadData[r];
            if (road.TotalActiveAIVehicles > 0)
            {
                UpdateAIMovement(road, dt);
            }
        }

        if (KeepTrafficNearPlayer)
        {
            RelocateFarVehicles();
        }

        PeakRaycastsPerFrame = Math.Max(PeakRaycastsPerFrame, RaycastsThisFrame);
    }

    protected override void FixedUpdate()
    {
        if (!IsRunning())
        {
            return;
        }

        float k = Time.FixedDeltaTime * 15f;
        for (int i = 0; i < CarObjects.Count; i++)
        {
            CarData car = CarObjects[i];
            AIVehicleLaneData? r = car.LaneRecord;
            Rigidbody? rb = car.VehicleRigidbody;
            if (r == null || r.CalculationMode >= 3 || !car.IsOnRoad || rb == null)
            {
                continue;
            }

            // The glide keeps its own position: the body's own reads back late after a teleport, and a glide
            // from there would fling the car. The target may also have moved to another copy of the world with
            // the player; the glide follows it there.
            Vector3 target = car.LastTargetPosition;
            Vector3 current = target + _wrap.Delta(target, car.GlidePosition);
            car.GlidePosition = Vector3.Lerp(current, target, k);
            if (Vector3.DistanceSquared(current, car.GlidePosition) > 100f)
            {
                car.VehicleObj.Transform.Position = car.GlidePosition;
                continue;
            }

            rb.MovePosition(car.GlidePosition);
        }
    }

    private bool IsRunning()
    {
        if (CachedActiveMap < 0 || ActiveMapTrafficData == null)
        {
            return false;
        }

        Transform? active = VehicleManager.Instance?.ActiveContainer;
        if (active != null && active != CachedActiveVehicle)
        {
            // A vehicle change: traffic follows the new one.
            SetActiveVehicle(active);
        }

        if (CachedActiveVehicle == null)
        {
            return false;
        }

        GameManager? gm = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        return (gm == null || !gm.IsPaused) && (screens == null || screens.IsIngame());
    }

    private void TrySpawn(Road road, int forceLane)
    {
        if (road.LaneCount == 0)
        {
            return;
        }

        int laneId = forceLane >= 0 ? forceLane : Random.Range(0, road.LaneCount);
        if (laneId >= road.LaneCount)
        {
            return;
        }

        Lane lane = road.Lanes[laneId];
        float p = Random.Value;
        float length = lane.Bezier.GetLength(10);
        if (length <= 0f || IsVehicleInProgress(lane, p - (DistanceBetweenVehicles / length), 0, 2f) != BlockageType.None)
        {
            return;
        }

        Vector3 position = lane.Bezier.GetPosition(p, true);
        if (_wrap.Distance(position, CachedPlayerPosition) < SpawnExclusion
            || (CachedActiveAIVehicle != null && _wrap.Distance(position, CachedActiveAIPosition) < SpawnExclusion))
        {
            return;
        }

        // The model comes first: a spawn that cannot make its vehicle must leave no record behind.
        if (CarTemplates.Count == 0)
        {
            return;
        }

        CarData? car = TakeVehicle(Random.Range(0, CarTemplates.Count));
        if (car == null)
        {
            return;
        }

        AIVehicleLaneData record = RentRecord(CarObjects.Count, p, 1f);
        lane.ActiveAIVehicles.Add(record);
        lane.CountIn();
        TotalAIVehicles++;
        CarObjects.Add(car);
        car.LaneRecord = record;
        car.CurrentLane = lane;
        car.Yaw = Rotation.ToEuler(lane.Bezier.GetDirection(p)).Y;
        car.RaycastYPoint = car.LastYPoint = car.LastYBezierPos = position.Y;
        car.LastTargetPosition = NearPlayer(position);
        car.VehicleObj.Transform.SetPositionAndRotation(ParkingPlace(car), Rotation.Euler(0f, car.Yaw, 0f));
        car.VehicleObj.SetActive(true);
        car.FirstFrame = true;
        _firstFrame.Add(car);
        if (car.VehicleRigidbody != null)
        {
            car.VehicleRigidbody.DetectCollisions = false;
        }

        car.CarHandler?.Setup(car.VehicleRigidbody, car, car.CarHandler.HazardLights_Disabled, car.CarHandler.HazardLights_Enabled);
        car.CarHandler?.SetHazardLights(false);
        UpdateAICalculationMode(record, lane, position);
    }

    // Vehicles spawned last frame now have their bodies. Interpolation is switched on once for each, so the
    // physics keeps it on its list from now on, and switching it on near the player never grows that list in play.
    private void FinishFirstFrames()
    {
        for (int i = 0; i < _firstFrame.Count; i++)
        {
            CarData c = _firstFrame[i];
            c.FirstFrame = false;
            Rigidbody? rb = c.VehicleRigidbody;
            if (rb != null)
            {
                RigidbodyInterpolation wanted = rb.Interpolation;
                rb.Interpolation = RigidbodyInterpolation.Interpolate;
                rb.Interpolation = wanted;
            }
        }

        _firstFrame.Clear();
    }

    private void UpdateRaycastBudget()
    {
        int f = CachedGraphicsTier == 0 ? 2 : 4;
        MaxRaycastsPerFrame = f * (TotalAIVehicles / 100);
    }

    private CarData? TakeVehicle(int template)
    {
        while (_pool.Count < CarTemplates.Count)
        {
            _pool.Add(new List<CarData>(320));
        }

        // The chosen model's idle copy if there is one, else any idle copy: a respawn then never adds objects.
        for (int k = 0; k < _pool.Count; k++)
        {
            List<CarData> pool = _pool[(template + k) % _pool.Count];
            if (pool.Count > 0)
            {
                CarData reused = pool[pool.Count - 1];
                pool.RemoveAt(pool.Count - 1);
                reused.ResetState();
                return reused;
            }
        }

        GameObject copy = Scene.Instantiate(CarTemplates[template], VehicleRoot ?? GameObject);
        copy.SetActive(false);
        VehicleRefData? refs = copy.GetComponent<VehicleRefData>();
        if (refs == null)
        {
            Debug.LogWarning("Lane vehicle model " + CarTemplates[template].Name + " has no vehicle references.");
            Scene.Destroy(copy);
            return null;
        }

        var wheels = new List<Transform>(0);
        var handler = refs.CarHandlerScript as AICarHandler;
        var car = new CarData(copy, wheels, refs.HornAudio, refs.Rigidbody, handler) { TemplateIndex = template };
        if (handler != null)
        {
            handler.Manager = this;
            handler.Setup(refs.Rigidbody, car, refs.HazardLightsOff, refs.HazardLightsOn);
        }

        car.ResetState();
        return car;
    }

    private AIVehicleLaneData RentRecord(int vehicleId, float progress, float speed)
    {
        if (_records.Count > 0)
        {
            AIVehicleLaneData r = _records.Pop();
            r.Reset(vehicleId, progress, speed);
            return r;
        }

        LaneRecordsMade++;
        return new AIVehicleLaneData(vehicleId, progress, speed);
    }
}
