using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Plans shared by every scene of the process that builds the same layout with the same settings. The plan is
/// the same each time (a map's build is deterministic), so a process that makes many scenes (the test host)
/// works each map out once and keeps one copy of its meshes. A shared plan is read-only once made: applying it
/// gives each scene its own objects, colliders, materials and stats, and no one writes into its meshes. Off by
/// default: the game makes each map once anyway and need not keep the plan after.
/// </summary>
internal static class MapScenePlanCache
{
    private static readonly ConditionalWeakTable<MapLayout, ConcurrentDictionary<(bool Lean, float Chunk), Lazy<MapScenePlan>>> Plans = new();

    public static volatile bool Enabled;

    public static MapScenePlan Get(MapLayout layout, bool leanMaterials, float chunkSize, Func<MapScenePlan> make)
    {
        if (!Enabled)
        {
            return make();
        }

        var byKey = Plans.GetValue(layout, static _ => new ConcurrentDictionary<(bool, float), Lazy<MapScenePlan>>());
        return byKey.GetOrAdd((leanMaterials, chunkSize), _ => new Lazy<MapScenePlan>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }
}
