using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The skid-mark emitter of a motorbike's drive wheel, on its wheel collider's node. The bike switches it on
/// while the wheel touches the ground and tells it which ground that is; it then lays a trail in that
/// ground's colour wherever the tyre slides, spins or locks.
/// </summary>
public class WheelSkidmarks : Behaviour, IInstantiateAware
{
    /// <summary>Sideways slip where a mark starts and where it is full; a bike's power slide is well past it.</summary>
    public float SideSlipStart = 0.15f;

    public float SideSlipFull = 0.5f;

    /// <summary>Rolling slip (spin or lock) where a mark starts and where it is full.</summary>
    public float ForwardSlipStart = 0.25f;

    public float ForwardSlipFull = 0.75f;

    /// <summary>A skid amount of at least this marks the ground.</summary>
    public float SkidThreshold = 0.3f;

    public int MarkCapacity = 300;

    public float MarkWidth = 0.14f;

    /// <summary>Marks allowed: the wheel is on the ground (set by the bike each physics step).</summary>
    public bool On;

    /// <summary>The ground under the wheel, whose colour the marks take; none for plain road marks.</summary>
    public HitGround? Ground;

    public Rigidbody? Body;

    private WheelCollider? _wheel;
    private SkidMarkMesh? _marks;

    /// <summary>The last frame's skid amount, 0..1.</summary>
    public float SkidAmount { get; private set; }

    /// <summary>Marks laid so far (for tests and the dump).</summary>
    public int MarksLaid => _marks?.MarksLaid ?? 0;

    public Mesh? MarksMesh => _marks?.Mesh;

    /// <summary>The colour of the marks laid last.</summary>
    public Color32 LastColour { get; private set; }

    void IInstantiateAware.OnCloned()
    {
        _marks = null;
        _wheel = null;
    }

    protected override void Awake()
    {
        _wheel = GetComponent<WheelCollider>();
        _marks = new SkidMarkMesh(Scene, GameObject.Name + "_SkidMarks", MarkCapacity, 1, Color.White) { Width = MarkWidth };
    }

    protected override void OnDisable()
    {
        On = false;
        SkidAmount = 0f;
        _marks?.BreakAll();
    }

    protected override void OnDestroy() => _marks?.Destroy();

    protected override void LateUpdate()
    {
        SkidMarkMesh? marks = _marks;
        if (marks == null)
        {
            return;
        }

        float skid = 0f;
        WheelHit hit = default;
        if (On && _wheel != null && _wheel.Enabled && _wheel.GetGroundHit(out hit))
        {
            skid = SkidMarkMesh.SkidAmount(hit.ForwardSlip, hit.SidewaysSlip, SkidMarkMesh.GroundSpeed(Body, hit),
                SideSlipStart, SideSlipFull, ForwardSlipStart, ForwardSlipFull);
        }

        SkidAmount = skid;
        if (skid >= SkidThreshold)
        {
            Color c = Ground?.SkidColor ?? HitGround.RubberColor;
            LastColour = new Color32((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * (110f + (145f * Math.Clamp(skid, 0f, 1f)))));
            marks.Lay(0, hit, LastColour);
        }
        else
        {
            marks.Break(0);
        }

        marks.Flush();
    }
}
