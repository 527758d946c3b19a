using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;

namespace Bluelight.Bench;

/// <summary>What the soak checks after every frame, and the figures it reports.</summary>
public sealed class SoakChecks : ILogSink
{
    private const float Dt = 1f / 60f;
    private const float StuckSeconds = 12f;
    private const int MemorySampleFrames = 3600;

    // A flat line wobbles with the garbage collector; a leak of a few objects a frame shows far above this.
    private const double MemorySlopeLimitKbPerMin = 256.0;

    private readonly GameHarness _h;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<string> _firstFaults = new();
    private readonly List<(double Minute, double Kb, int Map)> _memory = new();
    private readonly Dictionary<int, (int Objects, int Bodies, int Records)> _firstCount = new();
    private int _lastMap = -1;
    private long _frame;
    private float _badSeconds;
    private bool _stuckCounted;
    private bool _warm;

    public SoakChecks(GameHarness h)
    {
        _h = h;
        h.Scene.Log.AddSink(this);
    }

    /// <summary>Print each memory sample as it is taken (to see a slope's shape).</summary>
    public bool LogMemory { get; set; }

    public int Exceptions { get; private set; }

    public int NonFinite { get; private set; }

    public int Stuck { get; private set; }

    public int ObjectsStart { get; private set; }

    public int ObjectsEnd { get; private set; }

    public int BodiesStart { get; private set; }

    public int BodiesEnd { get; private set; }

    /// <summary>Lane records made by the lane traffic, at the first and the last count.</summary>
    public int LaneRecordsStart { get; private set; }

    public int LaneRecordsEnd { get; private set; }

    /// <summary>Checks where the lanes' records did not match the lane vehicles one for one, or records were lost.</summary>
    public int LaneMismatches { get; private set; }

    public double MemorySlope { get; private set; }

    public int Faults => Exceptions + NonFinite + Stuck + LaneMismatches + (ObjectsEnd > ObjectsStart + 64 ? 1 : 0) + (BodiesEnd > BodiesStart + 8 ? 1 : 0)
        + (LaneRecordsEnd > LaneRecordsStart + 8 ? 1 : 0) + (MemorySlope > MemorySlopeLimitKbPerMin ? 1 : 0);

    public void Write(LogLevel level, string message)
    {
        bool fault = level == LogLevel.Error || message.Contains("Exception", StringComparison.Ordinal)
            || message == PhysicsWorld.NonFiniteResetMessage;
        if (!fault)
        {
            return;
        }

        if (message == PhysicsWorld.NonFiniteResetMessage)
        {
            NonFinite++;
        }
        else
        {
            Exceptions++;
        }

        Note("frame " + _frame + ": " + message);
    }

    /// <summary>From here on the memory line counts.</summary>
    public void MarkWarm() => _warm = true;

    /// <summary>
    /// The scene's size back at the menu after a play on <paramref name="map"/>: the first count after warm-up
    /// and the last are compared for the same map, since each map keeps its own bodies switched on behind the menu.
    /// </summary>
    public void CountAtMenu(int map)
    {
        if (!_warm)
        {
            return;
        }

        int objects = _h.Scene.Objects.Count;
        int bodies = PhysicsWorld.Of(_h.Scene).RigidbodyCount;
        int records = TrafficLaneManager.Instance?.LaneRecordsMade ?? 0;
        if (!_firstCount.ContainsKey(map))
        {
            _firstCount[map] = (objects, bodies, records);
        }

        _lastMap = map;
        ObjectsStart = _firstCount[map].Objects;
        BodiesStart = _firstCount[map].Bodies;
        LaneRecordsStart = _firstCount[map].Records;
        ObjectsEnd = objects;
        BodiesEnd = bodies;
        LaneRecordsEnd = records;
    }

    public void AfterFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            AfterFrame();
        }
    }

    public void AfterFrame()
    {
        _frame++;
        if (_frame % 300 == 1)
        {
            // The scene adds to the list: without the clear it grows all run and holds destroyed bodies alive.
            _bodies.Clear();
            _h.Scene.FindObjectsOfType(_bodies, includeInactive: false);
        }

        CheckFinite();
        if (_frame % 300 == 150)
        {
            CheckLaneRecords();
        }

        if (_frame % 10 == 0)
        {
            CheckPlayer(10 * Dt);
        }

        if (_warm && _frame % MemorySampleFrames == 0)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _memory.Add((_frame * Dt / 60.0, GC.GetTotalMemory(true) / 1024.0, Bluelight.Game.Flow.GameManager.Instance?.ActiveMapID ?? 0));
            if (LogMemory)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory minute={_memory[^1].Minute:F1} kb={_memory[^1].Kb:F0} map={_memory[^1].Map}"));
            }
        }
    }

    public string Summary(double minutes, long frames)
    {
        MemorySlope = Slope(_memory);
        foreach (string f in _firstFaults)
        {
            Console.WriteLine("soak fault: " + f);
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"soak: map_compared={_lastMap} minutes={minutes:F1} frames={frames} exceptions={Exceptions} nonfinite={NonFinite} stuck={Stuck} memory_slope_kb_per_min={MemorySlope:F1} objects_start={ObjectsStart} objects_end={ObjectsEnd} bodies_start={BodiesStart} bodies_end={BodiesEnd} lane_records_start={LaneRecordsStart} lane_records_end={LaneRecordsEnd} lane_mismatches={LaneMismatches}");
    }

    // Every lane vehicle has exactly one record, on the lane it drives; every record made is on a lane or spare.
    private void CheckLaneRecords()
    {
        TrafficLaneManager? m = TrafficLaneManager.Instance;
        if (m == null)
        {
            return;
        }

        int held = 0, miscounted = 0;
        for (int d = 0; d < m.TrafficData.Count; d++)
        {
            MapTrafficData? data = m.TrafficData[d];
            for (int r = 0; data != null && r < data.RoadCount; r++)
            {
                List<Lane> lanes = data.RoadData[r].Lanes;
                int onRoad = 0;
                for (int l = 0; l < lanes.Count; l++)
                {
                    held += lanes[l].ActiveAIVehicles.Count;
                    onRoad += lanes[l].TotalActiveAIVehicles;
                    miscounted += lanes[l].TotalActiveAIVehicles != lanes[l].ActiveAIVehicles.Count ? 1 : 0;
                }

                // A road counted empty is passed over by the update, and its vehicles would stand still.
                miscounted += onRoad != data.RoadData[r].TotalActiveAIVehicles ? 1 : 0;
            }
        }

        int misplaced = 0;
        for (int i = 0; i < m.CarObjects.Count; i++)
        {
            CarData car = m.CarObjects[i];
            if (car.LaneRecord == null || car.CurrentLane == null || !car.CurrentLane.ActiveAIVehicles.Contains(car.LaneRecord))
            {
                misplaced++;
            }
        }

        int lost = m.LaneRecordsMade - held - m.SpareLaneRecords;
        if (held != m.CarObjects.Count || misplaced > 0 || lost != 0 || miscounted > 0)
        {
            LaneMismatches++;
            Note(string.Create(CultureInfo.InvariantCulture, $"frame {_frame}: lane records held={held} vehicles={m.CarObjects.Count} misplaced={misplaced} lost={lost} miscounted={miscounted}"));
        }
    }

    private void CheckFinite()
    {
        IReadOnlyList<GameObject> objects = _h.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            Transform t = objects[i].Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalRotation) || !Finite(t.LocalScale))
            {
                NonFinite++;
                Note("frame " + _frame + ": non-finite transform on " + objects[i].Name);
            }
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (!rb.IsDestroyed && (!Finite(rb.Velocity) || !Finite(rb.AngularVelocity)))
            {
                NonFinite++;
                Note("frame " + _frame + ": non-finite velocity on " + rb.GameObject.Name);
            }
        }
    }

    // Out of the map or under its ground for longer than a respawn takes is a stuck player.
    private void CheckPlayer(float seconds)
    {
        if (!_h.Context.Screens.IsIngame() || VehicleManager.Instance?.ActiveContainer is not Transform car)
        {
            _badSeconds = 0f;
            return;
        }

        int mapId = Bluelight.Game.Flow.GameManager.Instance?.ActiveMapID ?? 0;
        MapLayout layout = MapCatalog.Get(mapId);
        Vector3 p = car.Position;
        bool outside = MathF.Abs(p.X) > layout.HalfSize + 60f || MathF.Abs(p.Z) > layout.HalfSize + 60f || p.Y < -80f || p.Y > 2000f;
        bool under = !outside && PhysicsWorld.Of(_h.Scene).Raycast(new Vector3(p.X, p.Y + 300f, p.Z), -Vector3.UnitY, out RaycastHit hit, 600f, 1 << MapLayers.Terrain)
            && hit.Point.Y > p.Y + 3f;
        if (outside || under)
        {
            _badSeconds += seconds;
            if (_badSeconds > StuckSeconds && !_stuckCounted)
            {
                Stuck++;
                _stuckCounted = true;
                Note("frame " + _frame + ": player " + (outside ? "out of the map" : "under the ground") + " at " + p);
            }
        }
        else
        {
            _badSeconds = 0f;
            _stuckCounted = false;
        }
    }

    private void Note(string fault)
    {
        if (_firstFaults.Count < 12)
        {
            _firstFaults.Add(fault);
        }
    }

    // The two maps hold different amounts (their own networks, grids and caches), so a run that happens to
    // end on the larger map would look like growth: the line is fitted within each map, with one slope for all.
    private static double Slope(List<(double Minute, double Kb, int Map)> samples)
    {
        // Leave out the first samples: caches and pools still fill while the last map is new.
        int skip = samples.Count / 4;
        double sxy = 0, sxx = 0;
        for (int map = 0; map < MapCatalog.MapCount; map++)
        {
            double mx = 0, my = 0;
            int n = 0;
            for (int i = skip; i < samples.Count; i++)
            {
                if (samples[i].Map == map)
                {
                    mx += samples[i].Minute;
                    my += samples[i].Kb;
                    n++;
                }
            }

            if (n < 2)
            {
                continue;
            }

            mx /= n;
            my /= n;
            for (int i = skip; i < samples.Count; i++)
            {
                if (samples[i].Map == map)
                {
                    sxy += (samples[i].Minute - mx) * (samples[i].Kb - my);
                    sxx += (samples[i].Minute - mx) * (samples[i].Minute - mx);
                }
            }
        }

        return sxx > 0 ? sxy / sxx : 0.0;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
