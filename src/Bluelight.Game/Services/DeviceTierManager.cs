using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// Adapts the game once at start-up to the graphics the machine has. The tier comes from the
/// host's option when given, else from the renderer's name: a software rasteriser (llvmpipe,
/// softpipe, SwiftShader...) is the lowest tier, which gets the cheap shader, shorter draw distances
/// for four layers and a physics step of 0.0357 s; everything else gets the full shader and the
/// higher-tier object sets.
/// <para>Create before the camera's <see cref="LimitRenderDistance"/>:
/// <c>var tiers = go.AddComponent&lt;DeviceTierManager&gt;(); tiers.ForcedTier = options.GraphicsTier;
/// tiers.RenderLimiter = limiter; tiers.MATS_Quillmark = materials;</c> then <c>scene.FlushPending()</c>.
/// Code that makes materials later reads <c>DeviceTierManager.Instance?.MaterialShader</c>.</para>
/// </summary>
[ExecutionOrder(-800)]
public class DeviceTierManager : Behaviour
{
    public enum Tier
    {
        Tier1 = 0,
        Tier2 = 1,
        Tier3 = 2,
    }

    public const float LowestTierFixedStep = 0.0357f;

    /// <summary>Draw distances of the first four render limits on the lowest tier, in list order.</summary>
    public static readonly float[] LowestTierDistances = [250f, 200f, 150f, 100f];

    /// <summary>Haze of the lowest tier: the view fades out by about 700 m.</summary>
    public const float LowestTierFogDensity = 0.0033f;

    /// <summary>Preference key of the player's graphics quality: a tier value, or <see cref="AutomaticQuality"/>.</summary>
    public const string QualityKey = "settings_graphics_quality";

    public const int AutomaticQuality = -1;

    [ThreadStatic]
    private static DeviceTierManager? s_instance;

    private float[] _sceneDistances = Array.Empty<float>();

    public LimitRenderDistance? RenderLimiter;

    public GameObject[] Tier1Objects = Array.Empty<GameObject>();

    public GameObject[] Tier2Objects = Array.Empty<GameObject>();

    public Material[] MATS_Quillmark = Array.Empty<Material>();

    public ShaderKind TolvaneCCShader = ShaderKind.Cheap;

    public ShaderKind QuillmarkCCShader = ShaderKind.Full;

    /// <summary>The host's --tier option (0 lowest); null picks from the renderer name.</summary>
    public int? ForcedTier;

    public Tier tier = Tier.Tier3;

    public static DeviceTierManager? Instance => s_instance;

    /// <summary>The shader for materials made after start-up.</summary>
    public ShaderKind MaterialShader => tier == Tier.Tier1 ? TolvaneCCShader : QuillmarkCCShader;

    /// <summary>The renderer name the decision was made on.</summary>
    public string DeviceName { get; private set; } = string.Empty;

    /// <summary>The tier this machine gets when the player leaves the choice to the game.</summary>
    public Tier AutomaticTier { get; private set; } = Tier.Tier3;

    /// <summary>The player's choice: a tier value, or <see cref="AutomaticQuality"/>.</summary>
    public int ChosenQuality { get; private set; } = AutomaticQuality;

    /// <summary>The tier for a renderer name: software rasterisers lowest, unknown or mobile-class chips the middle, the rest highest.</summary>
    public static Tier ChooseTier(string? deviceName)
    {
        if (GraphicsTier.IsSoftwareRenderer(deviceName))
        {
            return Tier.Tier1;
        }

        string n = (deviceName ?? string.Empty).Trim();
        if (n.Length == 0 || n.Equals("unknown", StringComparison.OrdinalIgnoreCase))
        {
            return Tier.Tier2;
        }

        if (n.Contains("mali", StringComparison.OrdinalIgnoreCase) || n.Contains("adreno", StringComparison.OrdinalIgnoreCase)
            || n.Contains("powervr", StringComparison.OrdinalIgnoreCase) || n.Contains("videocore", StringComparison.OrdinalIgnoreCase)
            || n.Contains("intel(r) hd graphics", StringComparison.OrdinalIgnoreCase))
        {
            return Tier.Tier2;
        }

        return Tier.Tier3;
    }

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        RememberSceneDistances();
        ReadTier();
        if (tier == Tier.Tier1)
        {
            Tier1Actions();
        }
        else
        {
            Tier2Actions();
        }

        Debug.Log("Graphics tier " + (int)tier + " for " + (DeviceName.Length > 0 ? DeviceName : "an unnamed renderer") + ".");
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void ReadTier()
    {
        GraphicsTier? hostTier = Scene.Services.Get<GraphicsTier>();
        DeviceName = hostTier?.DeviceName ?? Scene.Platform.GraphicsDeviceName ?? string.Empty;
        AutomaticTier = ChooseTier(DeviceName);
        int stored = PlayerPrefs.GetInt(QualityKey, AutomaticQuality);
        ChosenQuality = IsTierValue(stored) ? stored : AutomaticQuality;
        if (ForcedTier is int forced)
        {
            tier = (Tier)Math.Clamp(forced, (int)Tier.Tier1, (int)Tier.Tier3);
        }
        else if (hostTier is { Forced: true })
        {
            tier = (Tier)Math.Clamp(hostTier.Level, (int)Tier.Tier1, (int)Tier.Tier3);
        }
        else if (ChosenQuality != AutomaticQuality)
        {
            // The renderer follows the player's stored choice from the first frame.
            tier = (Tier)ChosenQuality;
            PublishTier();
        }
        else
        {
            tier = AutomaticTier;
        }
    }

    /// <summary>
    /// The player's graphics quality, applied at once: shaders, draw distances, haze and object sets follow,
    /// and the renderer reads the new tier from the scene's services. The physics step stays as it is: a
    /// running game keeps one step. The caller stores the choice.
    /// </summary>
    public void SetQuality(int choice)
    {
        ChosenQuality = IsTierValue(choice) ? choice : AutomaticQuality;
        Tier wanted = ChosenQuality == AutomaticQuality ? AutomaticTier : (Tier)ChosenQuality;
        if (wanted == tier)
        {
            return;
        }

        tier = wanted;
        if (tier == Tier.Tier1)
        {
            SetShaders(TolvaneCCShader);
            RenderSettings.Of(Scene).FogDensityFloor = LowestTierFogDensity;
            SetAll(Tier2Objects, false);
            SetAll(Tier1Objects, true);
            SetDistances(LowestTierDistances);
        }
        else
        {
            SetShaders(QuillmarkCCShader);
            RenderSettings.Of(Scene).FogDensityFloor = 0f;
            SetAll(Tier1Objects, false);
            SetAll(Tier2Objects, true);
            SetDistances(_sceneDistances);
        }

        PublishTier();
        Debug.Log("Graphics tier " + (int)tier + " chosen in the settings.");
    }

    private static bool IsTierValue(int value) => value >= (int)Tier.Tier1 && value <= (int)Tier.Tier3;

    private void PublishTier()
    {
        GraphicsTier? host = Scene.Services.Get<GraphicsTier>();
        Scene.Services.Set(new GraphicsTier((int)tier, DeviceName, host?.Forced ?? false));
    }

    private void RememberSceneDistances()
    {
        if (RenderLimiter == null)
        {
            return;
        }

        List<LayerRenderLimitData> limits = RenderLimiter.RenderLimitData;
        _sceneDistances = new float[limits.Count];
        for (int i = 0; i < limits.Count; i++)
        {
            _sceneDistances[i] = limits[i].RenderDistance;
        }
    }

    private void SetDistances(float[] distances)
    {
        if (RenderLimiter == null)
        {
            return;
        }

        List<LayerRenderLimitData> limits = RenderLimiter.RenderLimitData;
        for (int i = 0; i < limits.Count && i < distances.Length; i++)
        {
            limits[i].RenderDistance = distances[i];
        }

        if (RenderLimiter.GetComponent<Camera>() != null)
        {
            RenderLimiter.Apply();
        }
    }

    public void Tier1Actions()
    {
        SetShaders(TolvaneCCShader);

        // Denser haze pulls the view in to about 700 m, which is what a software renderer can fill in time.
        RenderSettings.Of(Scene).FogDensityFloor = LowestTierFogDensity;
        if (RenderLimiter != null)
        {
            List<LayerRenderLimitData> limits = RenderLimiter.RenderLimitData;
            if (limits.Count < LowestTierDistances.Length)
            {
                Debug.LogWarning("The lowest graphics tier expects four render limits; found " + limits.Count + ".");
            }

            for (int i = 0; i < limits.Count && i < LowestTierDistances.Length; i++)
            {
                limits[i].RenderDistance = LowestTierDistances[i];
            }

            // The limiter may have read its list already when both were made in one batch.
            if (RenderLimiter.GetComponent<Camera>() != null)
            {
                RenderLimiter.Apply();
            }
        }

        Time.FixedDeltaTime = LowestTierFixedStep;
    }

    public void Tier2Actions()
    {
        SetAll(Tier1Objects, false);
        SetShaders(QuillmarkCCShader);
        SetAll(Tier2Objects, true);
    }

    private void SetShaders(ShaderKind shader)
    {
        for (int i = 0; i < MATS_Quillmark.Length; i++)
        {
            if (MATS_Quillmark[i] != null)
            {
                MATS_Quillmark[i].Shader = shader;
            }
        }
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i]?.SetActive(active);
        }
    }
}
