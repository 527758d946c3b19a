using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Traffic;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.World.Sky;

/// <summary>
/// The traffic's lamps on the road at night: the civilian cars nearest the camera get the patrol car's pool of light
/// ahead and red glow behind, all in one mesh rewritten every frame (one draw call for the lot, no point lights, nothing
/// made per frame), faded in with the dusk and out towards the edge of its reach. Lane vehicles parked out of sight
/// by their detail level get none.
/// </summary>
[ExecutionOrder(1100)]
public sealed class TrafficLampPools : Behaviour
{
    /// <summary>Cars lit at once; the nearest win.</summary>
    public const int MaxCars = 24;

    /// <summary>Cars farther than this from the camera are not lit, metres (a pool there is a few pixels).</summary>
    public const float Reach = 110f;

    // The last stretch of the reach over which a pool fades out, metres.
    private const float FadeDistance = 25f;

    // Full strength once the daylight is down to this; none above the lamps' switch-on point.
    private const float FullBelowDaylight = 0.4f;

    private const int PerCar = LampPoolShape.VertexCount;

    [ThreadStatic]
    private static TrafficLampPools? s_instance;

    private readonly Vector3[] _points = new Vector3[MaxCars * PerCar];
    private readonly Color32[] _colours = new Color32[MaxCars * PerCar];
    private readonly GameObject?[] _lit = new GameObject?[MaxCars];
    private readonly float[] _sqrDistance = new float[MaxCars];
    private readonly float[] _front = new float[MaxCars];
    private readonly float[] _width = new float[MaxCars];
    private Mesh? _mesh;
    private int _count;
    private int _written;

    public static TrafficLampPools? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>The pools of a scene, if it has them.</summary>
    public static TrafficLampPools? Of(Scene scene) => Instance is { } p && p.Scene == scene ? p : null;

    public MeshRenderer? Renderer { get; private set; }

    /// <summary>The one mesh holding every pool: <see cref="MaxCars"/> slots of <see cref="LampPoolShape.VertexCount"/> points.</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>Cars whose pools the mesh holds this frame, in its first slots.</summary>
    public int LitCars => _count;

    /// <summary>The car in slot <paramref name="slot"/> (below <see cref="LitCars"/>).</summary>
    public GameObject? LitCar(int slot) => slot >= 0 && slot < _count ? _lit[slot] : null;

    protected override void Awake()
    {
        if (Instance == null || Instance.Scene != Scene)
        {
            s_instance = this;
        }

        var normals = new Vector3[_points.Length];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[MaxCars * LampPoolShape.IndexCount];
        for (int slot = 0; slot < MaxCars; slot++)
        {
            LampPoolShape.WriteIndices(indices.AsSpan(slot * LampPoolShape.IndexCount, LampPoolShape.IndexCount), slot * PerCar);
        }

        // Same counts every frame, so the upload is overwritten in place.
        _mesh = new Mesh("Traffic lamp pools", _points, normals, _colours, null, indices) { IsDynamic = true };
        GameObject.Layer = MapLayers.NightLights;
        MeshRenderer r = GameObject.AddComponent<MeshRenderer>();
        r.Mesh = _mesh;
        r.Material = LampPoolShape.Material;
        r.UseLayerCullDistance = false;
        r.Enabled = false;
        Renderer = r;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void LateUpdate()
    {
        _count = 0;
        DayNightCycle? cycle = DayNightCycle.Of(Scene);
        Camera? camera = RenderRegistry.Of(Scene).MainCamera;
        float strength = cycle is { LightsOn: true } ? Math.Clamp((DayClock.LightsOnBelow - cycle.Daylight) / (DayClock.LightsOnBelow - FullBelowDaylight), 0f, 1f) : 0f;
        if (strength > 0f && camera != null)
        {
            Vector3 eye = camera.Transform.Position;
            GatherPatrolTraffic(eye);
            GatherLaneTraffic(eye);
        }

        MeshRenderer? r = Renderer;
        if (r == null || _mesh == null)
        {
            return;
        }

        if (_count == 0)
        {
            if (r.Enabled)
            {
                r.Enabled = false;
            }

            return;
        }

        Write(strength);
        if (!r.Enabled)
        {
            r.Enabled = true;
        }
    }

    private void GatherPatrolTraffic(Vector3 eye)
    {
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        if (spawner == null || spawner.Scene != Scene)
        {
            return;
        }

        IReadOnlyList<TrafficCar> cars = spawner.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCar car = cars[i];
            if (!car.isCarWrecked && car.GameObject.ActiveInHierarchy)
            {
                Offer(car.GameObject, Vector3.DistanceSquared(car.Transform.Position, eye));
            }
        }
    }

    private void GatherLaneTraffic(Vector3 eye)
    {
        TrafficLaneManager? lanes = TrafficLaneManager.Instance;
        if (lanes == null || lanes.Scene != Scene)
        {
            return;
        }

        List<CarData> cars = lanes.CarObjects;
        for (int i = 0; i < cars.Count; i++)
        {
            CarData c = cars[i];
            if (c.LaneRecord is { CalculationMode: < 3 } && c.VehicleObj.ActiveInHierarchy)
            {
                Offer(c.VehicleObj, Vector3.DistanceSquared(c.VehicleObj.Transform.Position, eye));
            }
        }
    }

    // Keeps the nearest cars within reach: a full list gives up its farthest for a nearer one.
    private void Offer(GameObject car, float sqrDistance)
    {
        if (sqrDistance > Reach * Reach)
        {
            return;
        }

        int slot = _count;
        if (_count == MaxCars)
        {
            slot = 0;
            for (int i = 1; i < MaxCars; i++)
            {
                if (_sqrDistance[i] > _sqrDistance[slot])
                {
                    slot = i;
                }
            }

            if (_sqrDistance[slot] <= sqrDistance)
            {
                return;
            }
        }
        else
        {
            _count++;
        }

        _lit[slot] = car;
        _sqrDistance[slot] = sqrDistance;
    }

    private void Write(float strength)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int slot = 0; slot < _count; slot++)
        {
            GameObject car = _lit[slot]!;
            CivilianCarProfile? profile = car.GetComponent<CivilianCarModel>()?.Profile;
            float front = profile != null ? profile.Length * 0.5f : 2.2f;
            float width = profile?.Width ?? 1.8f;
            float distance = MathF.Sqrt(_sqrDistance[slot]);
            float fade = Math.Clamp((Reach - distance) / FadeDistance, 0f, 1f);
            Span<Vector3> points = _points.AsSpan(slot * PerCar, PerCar);
            LampPoolShape.Write(points, _colours.AsSpan(slot * PerCar, PerCar), front, width, strength * fade);

            Transform t = car.Transform;
            Quaternion q = t.Rotation;
            Vector3 at = t.Position;
            for (int i = 0; i < points.Length; i++)
            {
                Vector3 p = Vector3.Transform(points[i], q) + at;
                points[i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        // Slots lit last frame and not now are folded onto the first pool, clear.
        if (_written > _count)
        {
            Vector3 fold = _points[0];
            Array.Fill(_points, fold, _count * PerCar, (_written - _count) * PerCar);
            Array.Fill(_colours, default, _count * PerCar, (_written - _count) * PerCar);
        }

        _written = _count;
        _mesh!.Bounds = Bounds.FromMinMax(min, max);
        _mesh.MarkChanged();
    }
}
