using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Skid marks and tyre smoke for the patrol car, and the answer to "is any tyre skidding". A tyre skids
/// when it slides sideways or spins or locks against the road; the marks are a <see cref="SkidMarkMesh"/>
/// with a trail per tyre.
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

    public float MarkWidth = SkidMarkMesh.DefaultWidth;

    public float MarkSegmentLength = SkidMarkMesh.DefaultSegmentLength;

    public bool ShowMarks = true;

    public bool ShowSmoke = true;

    public PatrolCarController? Car;

    private float[] _skid = new float[WheelCount];
    private ParticleSystem?[] _smoke = new ParticleSystem?[WheelCount];
    private SkidMarkMesh? _marks;

    /// <summary>The strongest skid of the four tyres, 0..1.</summary>
    public float SkidAmount { get; private set; }

    /// <summary>Skid marks laid so far (for tests and the dump).</summary>
    public int MarksLaid => _marks?.MarksLaid ?? 0;

    public Mesh? MarksMesh => _marks?.Mesh;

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
        => SkidMarkMesh.SkidAmount(forwardSlip, sidewaysSlip, groundSpeed, SideSlipStart, SideSlipFull, ForwardSlipStart, ForwardSlipFull);

    /// <summary>Takes away every mark (on a level restart).</summary>
    public void ClearMarks() => _marks?.Clear();

    void IInstantiateAware.OnCloned()
    {
        _skid = new float[WheelCount];
        _smoke = new ParticleSystem?[WheelCount];
        _marks = null;
    }

    protected override void Awake()
    {
        Car ??= GetComponent<PatrolCarController>();
        if (ShowMarks)
        {
            _marks = new SkidMarkMesh(Scene, GameObject.Name + "_SkidMarks", MarkCapacity, WheelCount, new Color(0.08f, 0.08f, 0.09f, 0.8f))
            {
                Width = MarkWidth,
                SegmentLength = MarkSegmentLength,
            };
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
        _marks?.BreakAll();
        SkidAmount = 0f;
        for (int i = 0; i < WheelCount; i++)
        {
            _smoke[i]?.Stop();
        }
    }

    protected override void OnDestroy()
    {
        _marks?.Destroy();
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
                skid = SkidFrom(hit.ForwardSlip, hit.SidewaysSlip, SkidMarkMesh.GroundSpeed(rb, hit));
            }

            _skid[i] = skid;
            strongest = Math.Max(strongest, skid);
            if (skid >= SkidThreshold && wheel != null)
            {
                _marks?.Lay(i, hit, new Color32(22, 22, 24, (byte)(90 + (130 * Math.Clamp(skid, 0f, 1f)))));
            }
            else
            {
                _marks?.Break(i);
            }

            UpdateSmoke(i, skid, hit);
        }

        SkidAmount = strongest;
        _marks?.Flush();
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
}
