using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// A small CPU particle effect (dust, sparks, flames, splashes) drawn as camera-facing squares.
/// Particles leave along the object's forward within <see cref="SpreadAngle"/>, fall with
/// <see cref="GravityModifier"/> × 9.81 m/s², and fade from <see cref="StartColor"/> towards
/// <see cref="EndColor"/>. Runs on scaled time, so it stands still while the game is paused.
/// </summary>
public sealed class ParticleSystem : Behaviour, IInstantiateAware, IRegistryEntry
{
    private const float Gravity = 9.81f;

    [ThreadStatic]
    private static List<ParticleSystem>? _scratch;

    private Particle[] _particles = new Particle[256];
    private int _count;
    private int _registryIndex = -1;
    private float _emitAccumulator;
    private float _playTime;
    private bool _emitting;
    private bool _started;
    private bool _stoppedByUser;
    private uint _rng;
    private Bounds _bounds;

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission for a system that does not loop.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int BurstCount { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life; unset = the start colour fully transparent.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Edge length of a particle at birth, metres.</summary>
    public float StartSize { get; set; } = 0.5f;

    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Extra velocity given to every particle at birth (world space).</summary>
    public Vector3 StartVelocity { get; set; }

    /// <summary>0..1: how much size, speed and lifetime vary between particles.</summary>
    public float Randomness { get; set; } = 0.3f;

    /// <summary>Half-angle of the emission cone around the object's forward, degrees (180 = all directions).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; }

    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles stay where they were born when the object moves (true) or move with it (false).</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Light-adding blend (fire, sparks) instead of ordinary transparency (dust, smoke).</summary>
    public bool Additive { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 10000);
            if (n != _particles.Length)
            {
                Array.Resize(ref _particles, n);
                _count = Math.Min(_count, n);
            }
        }
    }

    /// <summary>True while emitting and, once a non-looping run has ended, until its last particle dies; false right after Stop.</summary>
    public bool IsPlaying => _emitting || (_count > 0 && !_stoppedByUser);

    public bool IsEmitting => _emitting;

    /// <summary>Any particle alive or still emitting.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>World box around the live particles.</summary>
    public Bounds Bounds => _bounds;

    /// <summary>Maps particle positions to the world (identity when simulating in world space).</summary>
    public Matrix4x4 ParticleToWorld => SimulateInWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>Colour of a particle at its current age.</summary>
    public Color ColorOf(in Particle p)
    {
        Color end = EndColor ?? p.StartColor.WithAlpha(0f);
        return Color.Lerp(p.StartColor, end, p.NormalizedAge);
    }

    public float SizeOf(in Particle p) => p.StartSize * (1f + ((EndSizeScale - 1f) * p.NormalizedAge));

    /// <summary>Starts emitting (and the bursts), on this system and, by default, every system below it.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
        => ForEach(withChildren, clear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureRandom();
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            Spawn(world);
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the scene calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }

        float maxStep = Scene.Services.Get<RenderSettings>()?.MaximumParticleTimeStep ?? (1f / 30f);
        maxStep = maxStep > 0.001f ? maxStep : 1f / 30f;
        int steps = Math.Min(16, (int)MathF.Ceiling(dt / maxStep));
        float step = dt / Math.Max(1, steps);
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        for (int s = 0; s < steps; s++)
        {
            Step(step, world);
        }

        UpdateBounds();
    }

    void IInstantiateAware.OnCloned()
    {
        _particles = new Particle[_particles.Length];
        _count = 0;
        _registryIndex = -1;
        _emitting = false;
        _started = false;
        _rng = 0;
    }

    protected override void OnEnable() => RenderRegistry.Of(Scene).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Scene).Remove(this);

    protected override void Start()
    {
        if (PlayOnAwake && !_started)
        {
            PlaySelf();
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    private void PlaySelf()
    {
        EnsureRandom();
        _started = true;
        _stoppedByUser = false;
        if (!_emitting)
        {
            _emitting = true;
            _playTime = 0f;
            _emitAccumulator = 0f;
            if (BurstCount > 0)
            {
                Emit(BurstCount);
            }
        }
    }

    private void StopSelf(bool clear)
    {
        _started = true;
        _emitting = false;
        _stoppedByUser = true;
        if (clear)
        {
            _count = 0;
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        List<ParticleSystem> list = _scratch ??= new List<ParticleSystem>();
        int start = list.Count; // re-entrant: a callback may play other systems
        GameObject.GetComponentsInChildren(list, true);
        for (int i = start; i < list.Count; i++)
        {
            action(list[i]);
        }

        list.RemoveRange(start, list.Count - start);
    }

    private void Step(float dt, in Matrix4x4 world)
    {
        float drag = Math.Clamp(1f - (Drag * dt), 0f, 1f);
        Vector3 g = new(0f, -Gravity * GravityModifier * dt, 0f);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
        }

        if (!_emitting)
        {
            return;
        }

        _playTime += dt;
        _emitAccumulator += dt * MathF.Max(0f, EmissionRate);
        while (_emitAccumulator >= 1f)
        {
            _emitAccumulator -= 1f;
            Spawn(world);
        }

        if (!Looping && _playTime >= Duration)
        {
            _emitting = false;
        }
    }

    private void Spawn(in Matrix4x4 world)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        float k = Math.Clamp(Randomness, 0f, 1f);
        Vector3 dir = ConeDirection(SpreadAngle);
        Vector3 offset = ShapeRadius > 0f ? InsideSphere() * ShapeRadius : Vector3.Zero;
        float speed = StartSpeed * (1f + (k * Signed()));
        ref Particle p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, StartLifetime * (1f + (k * 0.5f * Signed())));
        p.StartSize = MathF.Max(0f, StartSize * (1f + (k * 0.5f * Signed())));
        p.StartColor = StartColor;
        if (SimulateInWorldSpace)
        {
            Vector3 wdir = Vector3.Normalize(Vector3.TransformNormal(dir, world));
            p.Position = Vector3.Transform(offset, world);
            p.Velocity = (wdir * speed) + StartVelocity;
        }
        else
        {
            p.Position = offset;
            p.Velocity = (dir * speed) + StartVelocity;
        }
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }

        Vector3 min = _particles[0].Position, max = min;
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, _particles[i].StartSize * MathF.Max(1f, EndSizeScale));
        }

        var b = Bounds.FromMinMax(min - new Vector3(size), max + new Vector3(size));
        _bounds = SimulateInWorldSpace ? b : b.Transformed(Transform.LocalToWorldMatrix);
    }

    // Own random stream per system, seeded from the object, so effects never shift the game's random sequence.
    private void EnsureRandom()
    {
        if (_rng == 0)
        {
            _rng = (uint)(GameObject.Id * 2654435761u) ^ 0x9E3779B9u;
            if (_rng == 0)
            {
                _rng = 1;
            }
        }
    }

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    private float Signed() => (Next01() * 2f) - 1f;

    private Vector3 ConeDirection(float spreadDegrees)
    {
        float spread = Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(spread);
        float z = 1f - (Next01() * (1f - cosMax));
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        float a = Next01() * MathF.Tau;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 InsideSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Signed(), Signed(), Signed());
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }

        return Vector3.Zero;
    }
}
