using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward (+z), up along its up.
/// Screen points are window pixels with the origin at the top left (like the mouse), and z is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour, IInstantiateAware
{
    public const int LayerCount = 32;

    private float[] _layerCullDistances = new float[LayerCount];
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0f ? value : _near;
    }

    /// <summary>Far plane in metres; the host draws up to 5000 m.</summary>
    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0f ? value : _far;
    }

    /// <summary>
    /// Per-layer cull distances: objects on layer i are not drawn beyond entry i metres; 0 means the far plane.
    /// Setting copies the first 32 values.
    /// </summary>
    public float[] LayerCullDistances
    {
        get => _layerCullDistances;
        set
        {
            Array.Clear(_layerCullDistances);
            if (value != null)
            {
                Array.Copy(value, _layerCullDistances, Math.Min(LayerCount, value.Length));
            }
        }
    }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    public ClearFlags ClearFlags { get; set; } = ClearFlags.Sky;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The camera the host draws from (else the first enabled camera).</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Size of the picture in pixels; the host updates it every frame.</summary>
    public int PixelWidth { get; private set; } = 1280;

    public int PixelHeight { get; private set; } = 720;

    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public void SetPixelSize(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
    }

    /// <summary>The cull distance for a layer: its entry if positive, else the far plane.</summary>
    public float CullDistanceFor(int layer)
    {
        float d = _layerCullDistances[layer & 31];
        return d > 0f ? MathF.Min(d, _far) : _far;
    }

    /// <summary>World → camera space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Vector3 WorldToCameraSpace(Vector3 world)
        => Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    /// <summary>(pixels from the left, pixels from the top, distance in front). Points behind have z &lt; 0.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> in 0..1 of the picture (top left = 0, 0).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = WorldToCameraSpace(world);
        float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0f ? -1e-6f : 1e-6f) : c.Z;
        float tanV = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float x = c.X / (z * tanV * Aspect);
        float y = c.Y / (z * tanV);
        return new Vector3((x * 0.5f) + 0.5f, 0.5f - (y * 0.5f), c.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 dir = LocalDirection(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 local = LocalDirection(screen);
        Quaternion q = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * _near, q);
        return new Ray(origin, Vector3.Transform(local, q));
    }

    void IInstantiateAware.OnCloned()
    {
        _layerCullDistances = (float[])_layerCullDistances.Clone();
    }

    protected override void OnEnable() => RenderRegistry.Of(Scene).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Scene).Remove(this);

    // Camera-space direction with z = 1 through the pixel.
    private Vector3 LocalDirection(Vector2 screen)
    {
        float tanV = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float nx = (screen.X / PixelWidth * 2f) - 1f;
        float ny = 1f - (screen.Y / PixelHeight * 2f);
        return new Vector3(nx * tanV * Aspect, ny * tanV, 1f);
    }
}
