using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Policing;
using Bluelight.Game.World;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Traffic;

/// <summary>
/// Puts the city traffic on the roads: builds a pool of cars once, places them on the entered map's lanes,
/// and keeps them round the player by moving cars left far behind to roads ahead, out of sight. Far cars
/// that cannot be moved sleep. Also what the policing code asks for: the map's paths, chase routes, tow
/// spawn points and the cars themselves.
/// </summary>
public sealed class TrafficSpawner : Behaviour, IFlowCityTraffic
{
    /// <summary>Cars on the city (0) and on the coast (1): enough to meet one every few seconds round the player.</summary>
    public static readonly int[] CarsPerMap = { 40, 25 };

    /// <summary>Beyond this, out of sight and not ahead, a car is moved on.</summary>
    public float FarBehindDistance = 300f;

    /// <summary>Beyond this, out of sight, a car is moved on wherever it is.</summary>
    public float TooFarDistance = 800f;

    /// <summary>Cars farther than this that stay (in sight, or held by the police) stop simulating.</summary>
    public float SleepDistance = 900f;

    /// <summary>Moved cars come back no farther ahead than this.</summary>
    public float AheadDistance = 600f;

    /// <summary>At the level's start no car is put on the road this far ahead of the player.</summary>
    public float KeepClearAhead = 80f;

    /// <summary>...and this far to either side: the player's own road.</summary>
    public float KeepClearAside = 12f;

    /// <summary>...and this far behind.</summary>
    public float KeepClearBehind = 20f;

    /// <summary>How often the cars are looked over, seconds.</summary>
    public float CheckInterval = 0.5f;

    /// <summary>At most this many cars are moved per look.</summary>
    public int MovesPerCheck = 2;

    /// <summary>Cars are never put nearer each other than this.</summary>
    public float CarSpacing = 30f;

    // One per thread: headless tests run scenes side by side.
    [ThreadStatic]
    private static TrafficSpawner? s_instance;

    private readonly List<TrafficCar> _pool = new();
    private readonly List<TrafficCar> _cars = new();
    private readonly List<WaypointPath> _candidates = new();
    private GameObject? _root;
    private float _nextCheck;
    private Vector3 _lastPlayer;
    private Vector3 _travel = Vector3.UnitZ;
    private Camera? _camera;
    private MapLayout? _networkFor;
    private Task? _network;

    // While the level starts: the road straight ahead of the spawn stays free, so the player sets off unhindered.
    private bool _keepClear;

    public static TrafficSpawner? Instance => s_instance;

    /// <summary>
    /// The bodies of the pool in turn: mostly cars, a van or pickup now and then, few trucks and buses, as on a
    /// town's streets.
    /// </summary>
    public static readonly CivilianCarKind[] KindCycle =
    {
        CivilianCarKind.Saloon, CivilianCarKind.Hatchback, CivilianCarKind.Estate, CivilianCarKind.Coupe,
        CivilianCarKind.Saloon, CivilianCarKind.Van, CivilianCarKind.Hatchback, CivilianCarKind.Pickup,
        CivilianCarKind.Estate, CivilianCarKind.Saloon, CivilianCarKind.BoxTruck, CivilianCarKind.Hatchback,
        CivilianCarKind.Coupe, CivilianCarKind.Saloon, CivilianCarKind.Van, CivilianCarKind.Estate,
        CivilianCarKind.Hatchback, CivilianCarKind.Bus, CivilianCarKind.Pickup, CivilianCarKind.Saloon,
    };

    /// <summary>The traffic network of the map in play, or null outside a level.</summary>
    public TrafficNetwork? Network { get; private set; }

    public int MapId { get; private set; } = -1;

    /// <summary>The cars placed on the current map, in a fixed order (their index is the dump's and the script's).</summary>
    public IReadOnlyList<TrafficCar> Cars => _cars;

    public IReadOnlyList<WaypointPath> Paths => Network?.Paths ?? Array.Empty<WaypointPath>();

    public IReadOnlyList<WaypointPoint> ChaseRoutePoints => Network?.ChaseRoutePoints ?? Array.Empty<WaypointPoint>();

    public IReadOnlyList<WaypointPoint> TrafficCarSpawnPoints => Network?.TrafficCarSpawnPoints ?? Array.Empty<WaypointPoint>();

    public float SafeDistanceForSpawn => Network?.SafeDistanceForSpawn ?? TrafficNetworkBuilder.DefaultSafeDistanceForSpawn;

    /// <summary>How many cars have been moved ahead of the player since the level began.</summary>
    public int MovedAhead { get; private set; }

    public void PlaceTraffic(int mapId)
    {
        ClearTraffic();
        MapLayout layout = MapCatalog.Get(mapId);
        Network = TrafficNetworkBuilder.For(layout);
        MapId = mapId;
        MovedAhead = 0;

        // Room for every lane up front: the look-overs then never grow the list.
        _candidates.Capacity = Math.Max(_candidates.Capacity, Network.LanePaths.Count);
        int wanted = CarsPerMap[Math.Clamp(mapId, 0, CarsPerMap.Length - 1)];
        EnsurePool(wanted);
        Vector3 spawn = layout.SpawnPosition;
        _lastPlayer = spawn;
        _travel = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, layout.SpawnHeading, 0f));
        _keepClear = true;
        for (int i = 0; i < wanted; i++)
        {
            TrafficCar car = _pool[i];
            _cars.Add(car);
            if (!TryPlaceNear(car, spawn, 40f, AheadDistance, false))
            {
                TryPlaceNear(car, spawn, 40f, 2000f, false);
            }
        }

        _keepClear = false;

        _nextCheck = Time.Time + CheckInterval;
        HandToPolicing();
    }

    /// <summary>
    /// Makes one more car of the map's pool a call; the map's network is worked out on a worker meanwhile (it is
    /// pure: the roads in, paths out), so <see cref="PlaceTraffic"/> finds both ready.
    /// </summary>
    public bool PrepareTraffic(int mapId)
    {
        MapLayout layout = MapCatalog.Get(mapId);
        if (_networkFor != layout)
        {
            _networkFor = layout;
            _network = Task.Run(() =>
            {
                try
                {
                    TrafficNetworkBuilder.For(layout);
                }
                catch (Exception)
                {
                    // PlaceTraffic builds it again on the main thread and reports what went wrong there.
                }
            });
        }

        int wanted = CarsPerMap[Math.Clamp(mapId, 0, CarsPerMap.Length - 1)];
        if (_pool.Count < wanted)
        {
            EnsurePool(_pool.Count + 1);
            return false;
        }

        return _network == null || _network.IsCompleted;
    }

    public void ClearTraffic()
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            _pool[i].GameObject.SetActive(false);
        }

        _cars.Clear();
        Network = null;
        MapId = -1;
    }

    /// <summary>Puts a car at a point, 1 unit up, at rest and switched on, driving its path from the next node.</summary>
    public void PlaceCar(TrafficCar car, WaypointPoint point) => PlaceCar(car, point.Path, point.Node, 1f);

    /// <summary>True when the car may be moved about: not stopped, fleeing or wrecked.</summary>
    public static bool IsFree(TrafficCar car)
        => !car.isPulledOver && !car.isParked && !car.isPreParked && !car.isChasing && !car.isCarWrecked;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Update()
    {
        if (Network == null || _cars.Count == 0 || Time.Time < _nextCheck)
        {
            return;
        }

        _nextCheck = Time.Time + CheckInterval;
        if (!TryGetPlayer(out Vector3 player, out Vector3 forward))
        {
            return;
        }

        Vector3 moved = Network.Wrap.Delta(_lastPlayer, player);
        moved.Y = 0f;
        if (moved.LengthSquared() > 4f)
        {
            _travel = Vector3.Normalize(moved);
        }
        else if (moved.LengthSquared() < 0.01f)
        {
            _travel = forward;
        }

        _lastPlayer = player;
        LookOver(player);
    }

    private void LookOver(Vector3 player)
    {
        TrafficNetwork net = Network!;
        int moves = 0;
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar car = _cars[i];
            if (!car.GameObject.ActiveSelf)
            {
                continue;
            }

            Vector3 pos = car.Transform.Position;
            Vector3 d = net.Wrap.Delta(player, pos);
            d.Y = 0f;
            float dist = d.Length();
            bool free = IsFree(car);
            if (pos.Y < -20f && free)
            {
                // Fell through the world or sank: bring it back.
                TryPlaceAhead(car, player);
                continue;
            }

            if (free && moves < MovesPerCheck && dist > FarBehindDistance)
            {
                bool behind = Vector3.Dot(d, _travel) < 0.2f * dist;
                if ((behind || dist > TooFarDistance) && !InView(car.Transform.Position + new Vector3(0f, 1f, 0f), dist))
                {
                    if (TryPlaceAhead(car, player))
                    {
                        moves++;
                        MovedAhead++;
                        continue;
                    }
                }
            }

            car.SetAsleep(dist > SleepDistance && !car.isChasing);
        }
    }

    private bool TryPlaceAhead(TrafficCar car, Vector3 player) => TryPlaceNear(car, player, SafeDistanceForSpawn, AheadDistance, true);

    /// <summary>
    /// Places a car on a lane node between <paramref name="near"/> and <paramref name="far"/> metres from
    /// <paramref name="centre"/>; with <paramref name="ahead"/>, only in the player's direction of travel and
    /// out of the camera's sight. False (the car untouched) when no such node was found.
    /// </summary>
    private bool TryPlaceNear(TrafficCar car, Vector3 centre, float near, float far, bool ahead)
    {
        TrafficNetwork net = Network!;
        _candidates.Clear();
        IReadOnlyList<WaypointPath> lanes = net.LanePaths;
        for (int i = 0; i < lanes.Count; i++)
        {
            WaypointPath p = lanes[i];
            float d = net.FlatDistance(centre, p.Position(p.Count / 2));
            if (d >= near - 100f && d <= far + 100f)
            {
                _candidates.Add(p);
            }
        }

        for (int attempt = 0; attempt < 24 && _candidates.Count > 0; attempt++)
        {
            WaypointPath p = _candidates[Random.Range(0, _candidates.Count)];
            int node = Random.Range(0, Math.Max(p.Count - 1, 1));
            Vector3 at = net.Wrap.NearestCopy(centre, p.Position(node));
            Vector3 d = at - centre;
            d.Y = 0f;
            float dist = d.Length();
            if (dist < near || dist > far || TooCloseToCars(car, at))
            {
                continue;
            }

            if (_keepClear && InSpawnCorridor(d))
            {
                continue;
            }

            if (ahead && (Vector3.Dot(d, _travel) < 0.35f * dist || InView(at + new Vector3(0f, 1f, 0f), dist)))
            {
                continue;
            }

            PlaceCar(car, p, node, 0.05f);
            return true;
        }

        return false;
    }

    /// <summary>Along the spawn's heading, up to <see cref="KeepClearAhead"/> metres ahead, <see cref="KeepClearBehind"/> behind, <see cref="KeepClearAside"/> either side.</summary>
    private bool InSpawnCorridor(Vector3 fromSpawn)
    {
        float along = Vector3.Dot(fromSpawn, _travel);
        float across = MathF.Abs((fromSpawn.X * _travel.Z) - (fromSpawn.Z * _travel.X));
        return along > -KeepClearBehind && along < KeepClearAhead && across < KeepClearAside;
    }

    private bool TooCloseToCars(TrafficCar self, Vector3 at)
    {
        float min2 = CarSpacing * CarSpacing;
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar other = _cars[i];
            if (other != self && other.GameObject.ActiveSelf)
            {
                Vector3 d = Network!.Wrap.Delta(at, other.Transform.Position);
                if ((d.X * d.X) + (d.Z * d.Z) < min2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void PlaceCar(TrafficCar car, WaypointPath p, int node, float lift)
    {
        Vector3 at = p.Position(node);
        if (Network != null && Network.Wraps)
        {
            at = Network.Layout.WrapPosition(at);
        }

        // A running driving routine carries on with the new path (restarting it would allocate).
        GameObject go = car.GameObject;
        car.SetAsleep(false);
        car.ResetDriving();
        go.Transform.SetPositionAndRotation(at + new Vector3(0f, lift, 0f), p.Rotation(node));
        Rigidbody? rb = car.myRigidbody;
        if (rb != null)
        {
            rb.Position = go.Transform.Position;
            rb.Rotation = go.Transform.Rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        go.SetActive(true);
        car.Init(p, Math.Min(node + 1, p.Count - 1));
    }

    /// <summary>In the camera's view cone within its reach and not hidden behind a building or the ground.</summary>
    private bool InView(Vector3 point, float distance)
    {
        _camera ??= FindMainCamera();
        Camera? cam = _camera;
        if (cam == null)
        {
            return false;
        }

        Vector3 target = Network!.Wrap.NearestCopy(cam.Position, point);
        Vector3 vp = cam.WorldToViewportPoint(target);
        if (vp.Z <= 0f || vp.Z > cam.FarClipPlane || vp.X < -0.15f || vp.X > 1.15f || vp.Y < -0.15f || vp.Y > 1.15f)
        {
            return false;
        }

        Vector3 to = target - cam.Position;
        float length = to.Length();
        if (length < 1f)
        {
            return true;
        }

        const int Blockers = (1 << MapLayers.Buildings) | (1 << MapLayers.Terrain);
        return !Physics.Raycast(cam.Position, to / length, out RaycastHit _, length - 2f, Blockers, QueryTriggerInteraction.Ignore);
    }

    private Camera? FindMainCamera()
    {
        Camera? found = null;
        Scene.FindObjectsOfType(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].IsMain && _cameras[i].IsActiveAndEnabled)
            {
                found = _cameras[i];
                break;
            }
        }

        _cameras.Clear();
        return found;
    }

    private readonly List<Camera> _cameras = new();

    private static bool TryGetPlayer(out Vector3 position, out Vector3 forward)
    {
        Transform? t = GameManager.Instance?.VehMG?.ActiveContainer;
        if (t == null || !t.GameObject.ActiveInHierarchy)
        {
            position = default;
            forward = Vector3.UnitZ;
            return false;
        }

        position = t.Position;
        Vector3 f = t.Forward;
        f.Y = 0f;
        forward = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        return true;
    }

    private void EnsurePool(int count)
    {
        _root ??= Scene.CreateObject("CityTraffic");
        while (_pool.Count < count)
        {
            int i = _pool.Count;
            CivilianCarKind kind = KindCycle[i % KindCycle.Length];
            GameObject model = CivilianCarBuilder.Build(Scene, _root, kind, Random.Range(0, 64), physical: true).GameObject;
            model.SetActive(false);
            TrafficCar car = model.GetComponent<TrafficCar>() ?? model.AddComponent<TrafficCar>();
            car.Configure();
            car.StuckRemover = RemoveStuck;
            car.Peers = _cars;
            PolicingSetup.FitTrafficCar(model);
            _pool.Add(car);
        }
    }

    // The policing manager tows to the map's spawn points and sends runners round its chase routes.
    private void HandToPolicing()
    {
        ANPRManager? amg = ANPRManager.Instance;
        TrafficNetwork? net = Network;
        if (amg == null || net == null)
        {
            return;
        }

        amg.TrafficCarSpawnPoints.Clear();
        amg.TrafficCarSpawnPoints.AddRange(net.TrafficCarSpawnPoints);
        amg.ChaseRoutePoints.Clear();
        amg.ChaseRoutePoints.AddRange(net.ChaseRoutePoints);
        amg.SafeDistanceForSpawn = net.SafeDistanceForSpawn;
    }

    private void RemoveStuck(TrafficCar car)
    {
        Vector3 player = TryGetPlayer(out Vector3 p, out _) ? p : car.Transform.Position;
        car.GameObject.SetActive(false);
        if (!TryPlaceAhead(car, player) && !TryPlaceNear(car, player, SafeDistanceForSpawn, 3000f, false))
        {
            Debug.LogWarning("A stuck traffic car found no free road to come back on.");
        }
    }
}
