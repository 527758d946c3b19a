using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Skid marks as one world-space mesh of quads reused round-robin, so a long slide never allocates. Each
/// trail (one per tyre) joins its quads end to end until it is broken off.
/// </summary>
public sealed class SkidMarkMesh
{
    public const float DefaultWidth = 0.24f;

    public const float DefaultSegmentLength = 0.35f;

    private readonly bool[] _hasLast;
    private readonly Vector3[] _lastLeft;
    private readonly Vector3[] _lastRight;
    private readonly Vector3[] _lastCentre;
    private readonly GameObject _object;
    private int _next;
    private bool _dirty;
    private Bounds _bounds;

    /// <param name="tint">The material's colour; each mark's own colour is multiplied by it.</param>
    public SkidMarkMesh(Scene scene, string name, int capacity, int trails, Color tint)
    {
        int quads = Math.Max(16, capacity);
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

        Mesh = new Mesh("SkidMarks", vertices, normals, colours, null, indices) { IsDynamic = true };
        _object = scene.CreateObject(name);
        MeshRenderer renderer = _object.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
        renderer.Material = new Material("SkidMark", tint) { Transparent = true, DoubleSided = true, Smoothness = 0f };
        trails = Math.Max(1, trails);
        _hasLast = new bool[trails];
        _lastLeft = new Vector3[trails];
        _lastRight = new Vector3[trails];
        _lastCentre = new Vector3[trails];
    }

    public Mesh Mesh { get; }

    public float Width = DefaultWidth;

    public float SegmentLength = DefaultSegmentLength;

    /// <summary>Marks laid so far.</summary>
    public int MarksLaid { get; private set; }

    /// <summary>Skid amount for one tyre from its slips and the ground speed under it, 0..1.</summary>
    public static float SkidAmount(float forwardSlip, float sidewaysSlip, float groundSpeed, float sideStart, float sideFull, float rollStart, float rollFull)
    {
        if (!float.IsFinite(forwardSlip) || !float.IsFinite(sidewaysSlip))
        {
            return 0f;
        }

        float side = Ramp(MathF.Abs(sidewaysSlip), sideStart, sideFull);
        float roll = Ramp(MathF.Abs(forwardSlip), rollStart, rollFull);

        // A wheel spinning on the spot still marks; a slow slide barely does.
        float speedFactor = Math.Clamp(Math.Max(groundSpeed, MathF.Abs(forwardSlip) * 4f) / 3f, 0f, 1f);
        return Math.Max(side, roll) * speedFactor;
    }

    /// <summary>The ground speed under a contact: the body's velocity there, less its part along the normal.</summary>
    public static float GroundSpeed(Rigidbody? body, in WheelHit hit)
    {
        Vector3 v = body != null ? body.GetPointVelocity(hit.Point) : Vector3.Zero;
        return (v - (hit.Normal * Vector3.Dot(v, hit.Normal))).Length();
    }

    /// <summary>Carries a trail on to this contact; the first contact of a trail only marks where it starts.</summary>
    public void Lay(int trail, in WheelHit hit, Color32 colour)
    {
        if ((uint)trail >= (uint)_hasLast.Length)
        {
            return;
        }

        Vector3 centre = hit.Point + (hit.Normal * 0.02f);
        Vector3 side = hit.SidewaysDir * (Width * 0.5f);
        Vector3 left = centre - side;
        Vector3 right = centre + side;
        if (!_hasLast[trail])
        {
            Remember(trail, centre, left, right);
            return;
        }

        float d = Vector3.Distance(centre, _lastCentre[trail]);
        if (d > 4f)
        {
            // A teleport or a jump: start a new trail.
            Remember(trail, centre, left, right);
            return;
        }

        if (d < SegmentLength)
        {
            return;
        }

        int q = _next;
        _next = (_next + 1) % Math.Max(1, Mesh.Vertices.Length / 4);
        Vector3[] v = Mesh.Vertices;
        Color32[] c = Mesh.Colors;
        int b = q * 4;
        v[b] = _lastLeft[trail];
        v[b + 1] = _lastRight[trail];
        v[b + 2] = right;
        v[b + 3] = left;
        c[b] = c[b + 1] = c[b + 2] = c[b + 3] = colour;

        // Unused quads sit at the origin; the bounds cover only the laid ones.
        if (MarksLaid == 0)
        {
            _bounds = Bounds.FromMinMax(Vector3.Min(left, right), Vector3.Max(left, right));
        }

        _bounds.Encapsulate(v[b]);
        _bounds.Encapsulate(v[b + 1]);
        _bounds.Encapsulate(v[b + 2]);
        _bounds.Encapsulate(v[b + 3]);
        MarksLaid++;
        _dirty = true;
        Remember(trail, centre, left, right);
    }

    /// <summary>Ends a trail: the next mark starts a new one.</summary>
    public void Break(int trail)
    {
        if ((uint)trail < (uint)_hasLast.Length)
        {
            _hasLast[trail] = false;
        }
    }

    public void BreakAll() => Array.Clear(_hasLast);

    /// <summary>Hands this frame's new marks to the renderer.</summary>
    public void Flush()
    {
        if (_dirty)
        {
            Mesh.Bounds = _bounds;
            Mesh.MarkChanged();
            _dirty = false;
        }
    }

    /// <summary>Takes away every mark.</summary>
    public void Clear()
    {
        Array.Clear(Mesh.Vertices);
        Mesh.MarkChanged();
        Array.Clear(_hasLast);
        _next = 0;
        MarksLaid = 0;
    }

    public void Destroy()
    {
        if (!_object.IsDestroyed)
        {
            _object.Scene.Destroy(_object);
        }
    }

    private void Remember(int trail, Vector3 centre, Vector3 left, Vector3 right)
    {
        _hasLast[trail] = true;
        _lastCentre[trail] = centre;
        _lastLeft[trail] = left;
        _lastRight[trail] = right;
    }

    private static float Ramp(float x, float start, float full)
        => full <= start ? (x >= start ? 1f : 0f) : Math.Clamp((x - start) / (full - start), 0f, 1f);
}
