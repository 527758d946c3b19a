/*
 * Checks how a graphics tier is picked from the renderer name, a forced value or a stored or
 * chosen quality, and what the tier then changes: shader, cull distances, object sets and physics
 * step. Build wires a scene completely before FlushPending, because the manager applies its tier
 * during that flush. Tests then read the static Instance, which refers to the manager started
 * last, so a test that makes two scenes must check the first before starting the second.
 */
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Services;
using static Bluelight.Game.Services.DeviceTierManager;

namespace Bluelight.Game.Tests.Services;

public class DeviceTierManagerTests
{
    /// <summary>
    /// Software renderers get the lowest tier, while an empty or unlisted name gets the middle one.
    /// The Radeon case mentions LLVM and still reaches Tier3, so a match on "LLVM" alone would be
    /// too wide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", Tier.Tier1)]
    [InlineData("softpipe", Tier.Tier1)]
    [InlineData("Google SwiftShader", Tier.Tier1)]
    [InlineData("Microsoft Basic Render Driver", Tier.Tier1)]
    [InlineData("", Tier.Tier2)]
    [InlineData("Mali-G78", Tier.Tier2)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", Tier.Tier3)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", Tier.Tier3)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", Tier.Tier3)]
    public void TheRendererNameChoosesTheTier(string gpu, Tier expected)
    {
        Assert.Equal(expected, ChooseTier(gpu));
    }

    [Fact]
    public void OnASoftwareRendererFourLayersDrawShorterWithTheCheapShaderAndASlowerPhysicsStep()
    {
        (Scene scene, Camera camera, Material material, GameObject tier1Only, GameObject tier2Only) = Build("llvmpipe (LLVM 15.0.6, 256 bits)", null);

        Assert.Equal(Tier.Tier1, Instance!.tier);
        Assert.Equal(ShaderKind.Cheap, material.Shader);
        // The slower step is applied because the scene starts on the lowest tier; switching to
        // that tier during play leaves the step alone, as a later test shows.
        Assert.Equal(LowestTierFixedStep, scene.Time.FixedDeltaTime);
        // Build gave the limiter its own distances for layers 10 to 13, and the lowest tier's
        // table must replace them: k = 0 checks layer 10 and k = 3 checks layer 13.
        for (int k = 0; k < 4; k++)
        {
            // The lowest tier's own table, layer by layer, in the limiter's order.
            Assert.Equal(LowestTierDistances[k], camera.CullDistanceFor(10 + k));
        }

        // Layer 14 has a name but no limit entry, and layer 0 has no entry either, so both are
        // drawn out to the far plane.
        Assert.Equal(camera.FarClipPlane, camera.CullDistanceFor(14));
        Assert.Equal(camera.FarClipPlane, camera.CullDistanceFor(0));
        Assert.True(tier1Only.ActiveSelf);
    }

    /// <summary>
    /// Forced values count from zero, so 1 and 2 both lift a software renderer off the lowest tier;
    /// null leaves the choice to the renderer name.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 2)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    public void HigherTiersKeepTheFullPictureAndSwapTheObjectSets(string gpu, int? forced)
    {
        (Scene scene, Camera camera, Material material, GameObject tier1Only, GameObject tier2Only) = Build(gpu, forced);

        Assert.NotEqual(Tier.Tier1, Instance!.tier);
        Assert.Equal(ShaderKind.Full, material.Shader);
        Assert.NotEqual(LowestTierFixedStep, scene.Time.FixedDeltaTime);
        Assert.Equal(500f, camera.CullDistanceFor(10));
        Assert.Equal(camera.FarClipPlane, camera.CullDistanceFor(14));
        // Build starts with the first set active and the second inactive, so both checks fail
        // unless the manager really swaps them.
        Assert.False(tier1Only.ActiveSelf);
        Assert.True(tier2Only.ActiveSelf);
    }

    [Fact]
    public void AQualityChosenInPlaySwitchesEverythingButThePhysicsStepAndAutomaticRestoresTheMachinesTier()
    {
        (Scene scene, Camera camera, Material material, GameObject tier1Only, GameObject tier2Only) = Build("NVIDIA GeForce RTX 3060/PCIe/SSE2", null);
        // Taken before any switch, as the baseline for the check that a change during play does
        // not touch the physics step.
        float step = scene.Time.FixedDeltaTime;

        Instance!.SetQuality((int)Tier.Tier1);
        Assert.Equal(Tier.Tier1, Instance.tier);
        Assert.Equal(ShaderKind.Cheap, material.Shader);
        Assert.Equal(LowestTierDistances[0], camera.CullDistanceFor(10));
        Assert.Equal(LowestTierDistances[3], camera.CullDistanceFor(13));
        Assert.True(tier1Only.ActiveSelf);
        Assert.False(tier2Only.ActiveSelf);
        // The level is also published as a scene service, and it has to follow the switch.
        Assert.Equal(GraphicsTier.Lowest, scene.Services.Get<GraphicsTier>()!.Level);
        Assert.Equal(step, scene.Time.FixedDeltaTime);

        // Automatic drops the player's choice and goes back to the tier of the renderer name, here
        // Tier3.
        Instance.SetQuality(AutomaticQuality);
        Assert.Equal(Tier.Tier3, Instance.tier);
        Assert.Equal(ShaderKind.Full, material.Shader);
        // The limiter's own distances from Build are back, 500 for layer 10 and 300 for layer 13,
        // so the switch to the lowest tier must not have overwritten them for good.
        Assert.Equal(500f, camera.CullDistanceFor(10));
        Assert.Equal(300f, camera.CullDistanceFor(13));
        Assert.False(tier1Only.ActiveSelf);
        Assert.True(tier2Only.ActiveSelf);
        Assert.Equal(GraphicsTier.Highest, scene.Services.Get<GraphicsTier>()!.Level);
        Assert.Equal(0f, RenderSettings.Of(scene).FogDensityFloor);
    }

    [Fact]
    public void AStoredQualityDecidesTheTierAtStartUnlessTheCommandLineForcesOne()
    {
        var store = new Bluelight.Engine.Storage.MemoryPreferenceStore();
        // Quality 0 stands for Tier1. The renderer name below would give Tier3 by itself, so a
        // Tier1 result can only come from the store.
        store.Save(new Dictionary<string, Bluelight.Engine.Storage.PrefValue> { [QualityKey] = Bluelight.Engine.Storage.PrefValue.Of(0) }, new Bluelight.Engine.Diagnostics.DebugLog());
        var scene = new Scene(0, store, new HeadlessPlatform { GraphicsDeviceName = "NVIDIA GeForce RTX 3060/PCIe/SSE2" });
        scene.CreateObject("Tiers").AddComponent<DeviceTierManager>();
        scene.FlushPending();
        Assert.Equal(Tier.Tier1, Instance!.tier);
        Assert.Equal(0, Instance.ChosenQuality);

        var forcedScene = new Scene(0, store, new HeadlessPlatform { GraphicsDeviceName = "NVIDIA GeForce RTX 3060/PCIe/SSE2" });
        // The store still holds 0, yet the forced 2 wins. It is set between AddComponent and the
        // flush, since the tier is decided during the flush.
        forcedScene.CreateObject("Tiers").AddComponent<DeviceTierManager>().ForcedTier = 2;
        forcedScene.FlushPending();
        Assert.Equal(Tier.Tier3, Instance!.tier);
    }

    [Fact]
    public void ALimiterWithoutACameraLogsAndChangesNothing()
    {
        var scene = new Scene();
        LimitRenderDistance limiter = scene.CreateObject("NoCamera").AddComponent<LimitRenderDistance>();
        scene.FlushPending();
        // A missing camera is reported in the log and leaves SelfCamera null; it does not throw.
        Assert.Null(limiter.SelfCamera);
        Assert.True(scene.Log.Contains("LimitRenderDistance was not attached to a camera!"));
    }

    private static (Scene, Camera, Material, GameObject, GameObject) Build(string gpu, int? forced)
    {
        var scene = new Scene(0, null, new HeadlessPlatform { GraphicsDeviceName = gpu });
        // The limit entries below refer to layers by name, so the names must exist first. Layer 14
        // is named but gets no entry, which gives the tests an unlimited layer to compare with.
        for (int i = 10; i <= 14; i++)
        {
            scene.Layers.SetName(i, "Scenery" + i);
        }

        var material = new Material("Buildings");
        GameObject tier1Only = scene.CreateObject("Tier1Only");
        GameObject tier2Only = scene.CreateObject("Tier2Only");
        tier2Only.SetActive(false);

        DeviceTierManager tiers = scene.CreateObject("Tiers").AddComponent<DeviceTierManager>();
        GameObject cameraObject = scene.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        LimitRenderDistance limiter = cameraObject.AddComponent<LimitRenderDistance>();
        limiter.RenderLimitData =
        [
            new("Scenery10", 500f), new("Scenery11", 400f), new("Scenery12", 300f), new("Scenery13", 300f),
        ];
        tiers.RenderLimiter = limiter;
        tiers.MATS_Quillmark = [material];
        tiers.Tier1Objects = [tier1Only];
        tiers.Tier2Objects = [tier2Only];
        tiers.ForcedTier = forced;
        // Everything the manager reads has to be assigned before this line.
        scene.FlushPending();
        return (scene, camera, material, tier1Only, tier2Only);
    }
}
