using System.Runtime.CompilerServices;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests;

internal static class TestHostSetup
{
    // Hundreds of scenes in one process: each map is worked out once and its meshes kept once, not per scene.
#pragma warning disable CA2255 // The test host is the one place that wants this switched on for every test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void SharePlans() => MapScenePlanCache.Enabled = true;
}
