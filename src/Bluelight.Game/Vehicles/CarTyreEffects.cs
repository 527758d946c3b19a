using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Skid marks and tyre smoke for the patrol car, and the answer to "is any tyre skidding". A tyre skids
/// when it slides sideways or spins or locks against the road; the marks are one world-space mesh of
/// quads reused round-robin, so a long drift never allocates.
/// </summary>
public class CarTyreEffects : Behaviour, IInstantiateAware
{
    public const int WheelCount = 4;

    /// <summary>Sideways slip (sliding speed over rolling speed) where a skid starts and where it is full.</summary>
    public float SideSlipStart = 0.12f;

    public float SideSlipFull = 0.45f;

    /// <summary>Rolling slip (spin or lock) where a skid starts and where it is full.</summary>
    public float ForwardSlipStart = 0.2f;

    public float ForwardSlipFull = 0.7f;

    /// <summary>A wheel with at least this skid amount counts as skidding.</summary>
    public float SkidThreshold = 0.3f;

    /// <summary>Smoke starts at this skid amount.</summary>
    public float SmokeThreshold = 0.55f;

    /// <summary>Skid marks kept at once (older ones are reused).</summary>
    public int MarkCapacity = 600;

    public float MarkWidth = 0.24f;

    public float MarkSegmentLength = 0.35f;

    public bool ShowMarks = true;

    public bool ShowSmoke = true;

    public PatrolCarController? Car;

    private float[] _skid = new float[WheelCount];
    private bool[] _hasLast = new bool[WheelCount];
    private Vector3[] _lastLeft = new Vector3[WheelCount];
    private Vector3[] _lastRight = new Vector3[WheelCount];
    private Vector3[] _lastCentre = new Vector3[WheelCount];
    private ParticleSystem?[] _smoke = new ParticleSystem?[WheelCount];
    private GameObject? _marksObject;
    private Mesh? _marks;
    private int _nextMark;
    private bool _marksDirty;
    private Bounds _markBounds;

    /// <summary>The strongest skid of the four tyres, 0..1.</summary>
    public float SkidAmount { get; private set; }

    /// <summary>Skid marks laid so far (for tests and the dump).</summary>
    public int MarksLaid { get; private set; }

    public Mesh? MarksMesh => _marks;

    /// <summary>Skid amount of one wheel (FL, FR, RL, RR), 0..1.</summary>
    public float WheelSkid(int index) => (uint)index < WheelCount ? _skid[index] : 0f;

    public bool IsAnyTyreSkidding()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            if (_skid[i] >= SkidThreshold)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Skid amount for one tyre from its slips and the ground speed under it.</summary>
    public float SkidFrom(float forwardSlip, float sidewaysSlip, float groundSpeed)
    {
        if (!float.IsFinite(forwardSlip) || !float.IsFinite(sidewaysSlip))
        {
            return 0f;
        }

        float side = Ramp(MathF.Abs(sidewaysSlip), SideSlipStart, SideSlipFull);
        float roll = Ramp(MathF.Abs(forwardSlip), ForwardSlipStart, ForwardSlipFull);

        // A wheel spinning on the spot still smokes; a slow slide barely marks.
        float speedFactor = Math.Clamp(Math.Max(groundSpeed, MathF.Abs(forwardSlip) * 4f) / 3f, 0f, 1f);
        return Math.Max(side, roll) * speedFactor;
    }

    /// <summary>Takes away every mark (on a level restart).</summary>
    public void ClearMarks()
    {
        if (_marks != null)
        {
            Array.Clear(_marks.Vertices);
            _marks.MarkChanged();
        }

        Array.Clear(_hasLast);
        _nextMark = 0;
        MarksLaid = 0;
    }

    void IInstantiateAware.OnCloned()
    {
        _skid = new float[WheelCount];
        _hasLast = new bool[WheelCount];
        _lastLeft = new Vector3[WheelCount];
        _lastRight = new Vector3[WheelCount];
        _lastCentre = new Vector3[WheelCount];
        _smoke = new ParticleSystem?[WheelCount];
        _marksObject = null;
        _marks = null;
        _nextMark = 0;
        MarksLaid = 0;
    }

    protected override void Awake()
    {
        Car ??= GetComponent<PatrolCarController>();
        if (ShowMarks)
        {
            CreateMarks();
        }

        if (ShowSmoke)
        {
            for (int i = 0; i < WheelCount; i++)
            {
                _smoke[i] = CreateSmoke(i);
            }
        }
    }

    protected override void OnDisable()
    {
        Array.Clear(_skid);
        Array.Clear(_hasLast);
        SkidAmount = 0f;
        for (int i = 0; i < WheelCount; i++)
        {
            _smoke[i]?.Stop();
        }
    }

    protected override void OnDestroy()
    {
        if (_marksObject != null && !_marksObject.IsDestroyed)
        {
            Scene.Destroy(_marksObject);
        }
    }

    protected override void LateUpdate()
    {
        PatrolCarController? car = Car;
        if (car == null)
        {
            return;
        }

        Rigidbody? rb = car.Body;
        ReadOnlySpan<WheelCollider?> wheels = car.Wheels;
        float strongest = 0f;
        for (int i = 0; i < WheelCount; i++)
        {
            WheelCollider? wheel = wheels[i];
            float skid = 0f;
            WheelHit hit = default;
            if (wheel != null && wheel.GetGroundHit(out hit))
            {
                Vector3 v = rb != null ? rb.GetPointVelocity(hit.Point) : Vector3.Zero;
                float groundSpeed = (v - (hit.Normal * Vector3.Dot(v, hit.Normal))).Length();
                skid = SkidFrom(hit.ForwardSlip, hit.SidewaysSlip, groundSpeed);
            }

            _skid[i] = skid;
            strongest = Math.Max(strongest, skid);
            if (skid >= SkidThreshold && wheel != null)
            {
                LayMark(i, hit, skid);
            }
            else
            {
                _hasLast[i] = false;
            }

            UpdateSmoke(i, skid, hit);
        }

        SkidAmount = strongest;
        if (_marksDirty && _marks != null)
        {
            _marks.Bounds = _markBounds;
            _marks.MarkChanged();
            _marksDirty = false;
        }
    }

    private void LayMark(int wheel, in WheelHit hit, float skid)
    {
        if (_marks == null)
        {
            return;
        }

        Vector3 centre = hit.Point + (hit.Normal * 0.02f);
        Vector3 side = hit.SidewaysDir * (MarkWidth * 0.5f);
        Vector3 left = centre - side;
        Vector3 right = centre + side;
        if (!_hasLast[wheel])
        {
            Remember(wheel, centre, left, right);
            return;
        }

        float d = Vector3.Distance(centre, _lastCentre[wheel]);
        if (d > 4f)
        {
            // A teleport or a jump: start a new trail.
            Remember(wheel, centre, left, right);
            return;
        }

        if (d < MarkSegmentLength)
        {
            return;
        }

        int q = _nextMark;
        _nextMark = (_nextMark + 1) % Math.Max(1, _marks.Vertices.Length / 4);
        Vector3[] v = _marks.Vertices;
        Color32[] c = _marks.Colors;
        int b = q * 4;
        v[b] = _lastLeft[wheel];
        v[b + 1] = _lastRight[wheel];
        v[b + 2] = right;
        v[b + 3] = left;
        var colour = new Color32(22, 22, 24, (byte)(90 + (130 * Math.Clamp(skid, 0f, 1f))));
        c[b] = c[b + 1] = c[b + 2] = c[b + 3] = colour;

        // Unused quads sit at the origin; the bounds cover only the laid ones.
        if (MarksLaid == 0)
        {
            _markBounds = Bounds.FromMinMax(Vector3.Min(left, right), Vector3.Max(left, right));
        }

        _markBounds.Encapsulate(v[b]);
        _markBounds.Encapsulate(v[b + 1]);
        _markBounds.Encapsulate(v[b + 2]);
        _markBounds.Encapsulate(v[b + 3]);
        MarksLaid++;
        _marksDirty = true;
        Remember(wheel, centre, left, right);
    }

    private void Remember(int wheel, Vector3 centre, Vector3 left, Vector3 right)
    {
        _hasLast[wheel] = true;
        _lastCentre[wheel] = centre;
        _lastLeft[wheel] = left;
        _lastRight[wheel] = right;
    }

    private void UpdateSmoke(int wheel, float skid, in WheelHit hit)
    {
        ParticleSystem? smoke = _smoke[wheel];
        if (smoke == null)
        {
            return;
        }

        if (skid >= SmokeThreshold)
        {
            smoke.Transform.Position = hit.Point + (hit.Normal * 0.15f);
            smoke.EmissionRate = 10f + (40f * skid);
            if (!smoke.IsEmitting)
            {
                smoke.Play();
            }
        }
        else if (smoke.IsEmitting)
        {
            smoke.Stop();
        }
    }

    private void CreateMarks()
    {
        int quads = Math.Max(16, MarkCapacity);
        var vertices = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var colours = new Color32[quads * 4];
        var indices = new int[quads * 6];
        Array.Fill(normals, Vector3.UnitY);
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4;
            int k = q * 6;
            indices[k] = b;
            indices[k + 1] = b + 2;
            indices[k + 2] = b + 1;
            indices[k + 3] = b;
            indices[k + 4] = b + 3;
            indices[k + 5] = b + 2;
        }

        _marks = new Mesh("SkidMarks", vertices, normals, colours, null, indices) { IsDynamic = true };
        _marksObject = Scene.CreateObject(GameObject.Name + "_SkidMarks");
        MeshRenderer renderer = _marksObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _marks;
        renderer.Material = new Material("SkidMark", new Color(0.08f, 0.08f, 0.09f, 0.8f)) { Transparent = true, DoubleSided = true, Smoothness = 0f };
    }

    private ParticleSystem CreateSmoke(int wheel)
    {
        // A copied car already carries its copied emitters.
        string name = "TyreSmoke" + wheel;
        if (Transform.Find(name)?.GameObject.GetComponent<ParticleSystem>() is ParticleSystem copied)
        {
            return copied;
        }

        GameObject go = GameObject.CreateChild(name, Vector3.Zero);
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.EmissionRate = 20f;
        p.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.45f);
        p.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        p.StartSize = 0.5f;
        p.EndSizeScale = 4f;
        p.StartLifetime = 1.6f;
        p.StartSpeed = 0.6f;
        p.StartVelocity = new Vector3(0f, 0.4f, 0f);
        p.SpreadAngle = 60f;
        p.Drag = 1.5f;
        p.GravityModifier = -0.02f;
        p.SimulateInWorldSpace = true;
        p.MaxParticles = 96;
        return p;
    }

    private static float Ramp(float x, float start, float full)
        => full <= start ? (x >= start ? 1f : 0f) : Math.Clamp((x - start) / (full - start), 0f, 1f);
}
