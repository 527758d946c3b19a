using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Dents the patrol car's painted body where it hits something: vertices near the contact move along the
/// blow, less with distance, divided by 1.5 × the active vehicle's strength and capped so the body never
/// folds through itself. Each body mesh is copied before the first dent, so other users of the shared
/// mesh (the garage model) stay whole, and <see cref="Repair"/> puts the copy back exactly.
/// </summary>
public class CarDamage : Behaviour, IInstantiateAware
{
    /// <summary>Painted body meshes to deform.</summary>
    public List<MeshRenderer> BodyRenderers = new();

    /// <summary>This car's own body strength, used when there is no vehicle manager to ask.</summary>
    public float Strength = 1f;

    /// <summary>Overrides where the strength comes from (tests, a garage preview).</summary>
    public Func<float>? ActiveStrength;

    /// <summary>Impacts slower than this along the contact normal (m/s) leave no dent.</summary>
    public float MinImpactSpeed = 2.5f;

    /// <summary>Dent depth per m/s of impact speed above the minimum, metres.</summary>
    public float DeformPerSpeed = 0.01f;

    /// <summary>Radius of a dent around the contact, metres.</summary>
    public float DeformRadius = 0.75f;

    /// <summary>No vertex moves further than this from its original place, metres.</summary>
    public float MaxDeformation = 0.22f;

    /// <summary>Contacts of one impact that are used.</summary>
    public int MaxContactsPerImpact = 4;

    private List<Vector3[]> _originalVertices = new();
    private List<Vector3[]> _originalNormals = new();
    private List<Mesh> _ownMeshes = new();
    private bool _prepared;
    private Rigidbody? _body;
    private List<string>? _rebindNames;
    private Vector3 _stepStartVelocity;

    /// <summary>Dents since the last repair.</summary>
    public int ImpactCount { get; private set; }

    /// <summary>The largest distance any vertex has moved, metres.</summary>
    public float MaxDisplacement { get; private set; }

    public bool IsDamaged => MaxDisplacement > 0f;

    /// <summary>The divisor of every dent: 1.5 × the active vehicle's strength.</summary>
    public float StrengthDivisor
    {
        get
        {
            float s = ActiveStrength != null ? ActiveStrength() : ManagerStrength() ?? Strength;
            return 1.5f * (float.IsFinite(s) && s > 0.05f ? s : 0.05f);
        }
    }

    /// <summary>
    /// The deepest dent a vertex can take: the cap over the strength, so a strong body stays stronger however
    /// hard or often it is hit (a weak one gets at most half as much again as the cap).
    /// </summary>
    public float EffectiveMaxDeformation => DentCap(StrengthDivisor);

    private float DentCap(float divisor) => Math.Max(0f, MaxDeformation) * Math.Min(1.5f, 1.5f / divisor);

    /// <summary>
    /// Pushes the body in by <paramref name="worldPush"/> (before the strength divisor) around
    /// <paramref name="worldPoint"/>. Returns the number of vertices moved.
    /// </summary>
    public int Deform(Vector3 worldPoint, Vector3 worldPush)
    {
        if (!IsFinite(worldPoint) || !IsFinite(worldPush) || worldPush.LengthSquared() < 1e-10f || DeformRadius <= 0f)
        {
            return 0;
        }

        Prepare();
        float divisor = StrengthDivisor;
        Vector3 push = worldPush / divisor;
        float radius = DeformRadius;
        float cap = DentCap(divisor);
        int moved = 0;
        for (int r = 0; r < _ownMeshes.Count; r++)
        {
            MeshRenderer renderer = BodyRenderers[r];
            Bounds bounds = renderer.WorldBounds;
            if ((bounds.ClosestPoint(worldPoint) - worldPoint).LengthSquared() > radius * radius)
            {
                continue;
            }

            Transform t = renderer.Transform;
            Vector3 localPoint = t.InverseTransformPoint(worldPoint);
            Vector3 localPush = t.InverseTransformPoint(worldPoint + push) - localPoint;

            // The radius is in world metres; bring it into the mesh's (possibly scaled) space.
            float localRadius = (t.InverseTransformPoint(worldPoint + new Vector3(radius, 0f, 0f)) - localPoint).Length();
            Mesh mesh = _ownMeshes[r];
            Vector3[] vertices = mesh.Vertices;
            Vector3[] original = _originalVertices[r];
            int movedHere = 0;
            for (int i = 0; i < vertices.Length; i++)
            {
                float d = Vector3.Distance(vertices[i], localPoint);
                if (d >= localRadius)
                {
                    continue;
                }

                float k = 1f - (d / localRadius);
                Vector3 p = vertices[i] + (localPush * (k * k));
                Vector3 offset = p - original[i];
                float len = offset.Length();
                if (len > cap)
                {
                    offset *= cap / len;
                    len = cap;
                }

                vertices[i] = original[i] + offset;
                MaxDisplacement = Math.Max(MaxDisplacement, len);
                movedHere++;
            }

            if (movedHere > 0)
            {
                mesh.RecalculateNormals();
                mesh.MarkChanged();
                moved += movedHere;
            }
        }

        if (moved > 0)
        {
            ImpactCount++;
        }

        return moved;
    }

    /// <summary>Puts every body mesh back as it was built.</summary>
    public void Repair()
    {
        for (int r = 0; r < _ownMeshes.Count; r++)
        {
            Mesh mesh = _ownMeshes[r];
            Array.Copy(_originalVertices[r], mesh.Vertices, mesh.Vertices.Length);
            if (mesh.Normals.Length == _originalNormals[r].Length)
            {
                Array.Copy(_originalNormals[r], mesh.Normals, mesh.Normals.Length);
            }

            mesh.MarkChanged();
        }

        ImpactCount = 0;
        MaxDisplacement = 0f;
    }

    void IInstantiateAware.OnCloned()
    {
        // The list still names the original's renderers; the copies are found by name once the tree exists.
        _rebindNames = new List<string>(BodyRenderers.Count);
        for (int i = 0; i < BodyRenderers.Count; i++)
        {
            _rebindNames.Add(BodyRenderers[i].GameObject.Name);
        }

        BodyRenderers = new List<MeshRenderer>();
        _originalVertices = new List<Vector3[]>();
        _originalNormals = new List<Vector3[]>();
        _ownMeshes = new List<Mesh>();
        _prepared = false;
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_rebindNames != null)
        {
            var renderers = new List<MeshRenderer>();
            GameObject.GetComponentsInChildren(renderers, true);
            for (int n = 0; n < _rebindNames.Count; n++)
            {
                MeshRenderer? match = renderers.Find(r => r.GameObject.Name == _rebindNames[n] && !BodyRenderers.Contains(r));
                if (match != null)
                {
                    BodyRenderers.Add(match);
                }
            }

            _rebindNames = null;
        }
    }

    // The copies are made before play, so the first dent of a drive allocates nothing.
    protected override void Start() => Prepare();

    // The velocity going into the step: a swept (continuous) contact can report the speed after it was stopped.
    protected override void FixedUpdate() => _stepStartVelocity = _body != null ? _body.Velocity : Vector3.Zero;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }

        Vector3 normal = collision.Normal;
        Vector3 other = collision.Rigidbody != null ? collision.Rigidbody.Velocity : Vector3.Zero;
        float speed = Math.Max(MathF.Abs(Vector3.Dot(collision.RelativeVelocity, normal)), MathF.Abs(Vector3.Dot(other - _stepStartVelocity, normal)));
        if (!float.IsFinite(speed) || speed < MinImpactSpeed)
        {
            return;
        }

        float depth = (speed - MinImpactSpeed) * DeformPerSpeed;
        int n = Math.Min(collision.ContactCount, Math.Max(1, MaxContactsPerImpact));

        // The blow is shared by the contact points of one impact.
        float share = 1f / n;
        for (int i = 0; i < n; i++)
        {
            ContactPoint c = collision.GetContact(i);
            Deform(c.Point, c.Normal * (depth * share * 2f));
        }
    }

    /// <summary>Gives this car its own copy of each body mesh and remembers the undamaged shape.</summary>
    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        for (int r = 0; r < BodyRenderers.Count; r++)
        {
            MeshRenderer renderer = BodyRenderers[r];
            Mesh? source = renderer.Mesh;
            if (source == null)
            {
                // Keep the lists in step with the renderers.
                BodyRenderers.RemoveAt(r);
                r--;
                continue;
            }

            var copy = new Mesh(source.Name + "_Dented", (Vector3[])source.Vertices.Clone(), (Vector3[])source.Normals.Clone(),
                (Color32[])source.Colors.Clone(), (Vector2[])source.Uvs.Clone(), (int[])source.Indices.Clone())
            {
                IsDynamic = true,
            };
            renderer.Mesh = copy;
            _ownMeshes.Add(copy);
            _originalVertices.Add((Vector3[])source.Vertices.Clone());
            _originalNormals.Add((Vector3[])source.Normals.Clone());
        }
    }

    /// <summary>The active vehicle's strength from the vehicle manager's record, when there is one.</summary>
    private float? ManagerStrength()
    {
        VehicleManager? vm = VehicleManager.Instance;
        return vm != null && vm.Scene == Scene ? vm.GetActiveVehicle()?.Strength : null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
