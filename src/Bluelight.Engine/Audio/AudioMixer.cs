namespace Bluelight.Engine.Audio;

/// <summary>
/// The scene's mixer: named float parameters that the game may set. "MasterVolume" (decibels, 0 = full,
/// −80 or less = silent) is exposed from the start and scales every voice.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const float SilentDb = -80f;

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "MainAudioMixer")
    {
        Name = name;
        ExposeParameter(MasterVolumeParameter, 0f);
    }

    public string Name { get; }

    /// <summary>The master gain as a linear factor.</summary>
    public float MasterLinear => GetFloat(MasterVolumeParameter, out float db) ? DbToLinear(db) : 1f;

    public void ExposeParameter(string name, float defaultValue)
    {
        _parameters[name] = new Parameter(defaultValue, defaultValue);
    }

    /// <summary>Sets an exposed parameter; false (and no change) for unknown names or values that are not numbers.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!float.IsFinite(value) || !_parameters.TryGetValue(name, out Parameter p))
        {
            return false;
        }

        _parameters[name] = p with { Value = value };
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (_parameters.TryGetValue(name, out Parameter p))
        {
            value = p.Value;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Returns a parameter to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!_parameters.TryGetValue(name, out Parameter p))
        {
            return false;
        }

        _parameters[name] = p with { Value = p.Default };
        return true;
    }

    public static float DbToLinear(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, Math.Min(db, 24f) / 20f);

    public static float LinearToDb(float linear) => linear <= 1e-4f ? SilentDb : Math.Max(SilentDb, 20f * MathF.Log10(linear));

    /// <summary>The scene's mixer, created when first asked for.</summary>
    public static AudioMixer Of(Scene.Scene scene)
    {
        AudioMixer? m = scene.Services.Get<AudioMixer>();
        if (m == null)
        {
            m = new AudioMixer();
            scene.Services.Set(m);
        }

        return m;
    }

    private readonly record struct Parameter(float Default, float Value);
}
