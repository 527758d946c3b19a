/*
 * Checks that one map plan can be built into several scenes without being altered. The first test
 * asks the builder for a plan, applies it to two scenes and holds both results against figures
 * noted from the plan beforehand. The second drives through the city in a running game and
 * compares its static meshes before and after. Both reach the built meshes through StaticMeshes,
 * and both must take their snapshot before the work that could change the shared data.
 */
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Tests.Scenarios;
using Bluelight.Game.World;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Sky;

namespace Bluelight.Game.Tests.World.Maps;

/// <summary>The test host shares each map's plan between its scenes (see TestHostSetup).</summary>
public class MapScenePlanCacheTests
{
    /// <summary>
    /// The builder works in steps and hands its result to a callback, so the iterator has to be run
    /// to its end before the result is read.
    /// </summary>
    private static MapSceneResult Apply(Scene scene, MapScenePlan plan)
    {
        MapSceneResult? result = null;
        var steps = MapSceneBuilder.Apply(scene, plan, null, r => result = r);
        while (steps.MoveNext())
        {
        }

        return result!;
    }

    /// <summary>
    /// The order of the list matters: the first test pairs renderer i with plan cell i.
    /// </summary>
    private static List<MeshRenderer> StaticMeshes(GameObject mapRoot)
    {
        var renderers = new List<MeshRenderer>();
        mapRoot.Transform.Find("Static meshes")!.GameObject.GetComponentsInChildren(renderers, true);
        return renderers;
    }

    [Fact]
    public void Scenes_from_one_shared_plan_share_its_meshes_but_get_their_own_objects_materials_and_figures()
    {
        MapLayout layout = MapCatalog.Get(1);
        MapScenePlan plan = MapSceneBuilder.Plan(layout, false, 128f);
        Assert.Same(plan, MapSceneBuilder.Plan(layout, false, 128f));
        // The flag is part of what a plan is shared by, so the other value must give another plan.
        Assert.NotSame(plan, MapSceneBuilder.Plan(layout, true, 128f));
        string planned = plan.Stats.ToString();
        // ToArray reads the versions now. A lazy query would read them again at the comparison and
        // match itself whatever the build did.
        int[] versions = plan.Cells.Select(c => c.Mesh.Version).ToArray();

        MapSceneResult a = Apply(new Scene(1), plan);
        MapSceneResult b = Apply(new Scene(2), plan);

        // Counting what a build made (props, the barrel's box) goes to that scene's figures, never the plan's.
        Assert.Equal(planned, plan.Stats.ToString());
        Assert.NotSame(a.Stats, b.Stats);
        Assert.Equal(a.Stats.ToString(), b.Stats.ToString());
        Assert.Equal(layout.Props.Count, a.Stats.Props);
        Assert.Equal(versions, plan.Cells.Select(c => c.Mesh.Version));

        List<MeshRenderer> ra = StaticMeshes(a.Root), rb = StaticMeshes(b.Root);
        Assert.Equal(plan.Cells.Count, ra.Count);
        Assert.Equal(ra.Count, rb.Count);
        for (int i = 0; i < ra.Count; i++)
        {
            Assert.Same(plan.Cells[i].Mesh, ra[i].Mesh);
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.NotSame(ra[i].Material, rb[i].Material);
            Assert.NotSame(plan.Cells[i].Material, ra[i].Material);
            Assert.Equal(plan.Cells[i].Material.Name, ra[i].Material!.Name);
            Assert.Equal(plan.Cells[i].Material.Smoothness, ra[i].Material!.Smoothness);
        }
    }

    [Fact]
    public void Playing_at_night_with_crashes_leaves_the_shared_map_meshes_as_they_were_built()
    {
        var store = new MemoryPreferenceStore();
        // The hour has to be in the store before the game starts with it.
        store.Stored[DayNightCycle.TimeOfDayKey] = PrefValue.Of(23);
        using var h = DrivingFixture.Start(seed: 3, store: store);
        DrivingFixture.EnterMapFromLevelSelect(h);
        MapSceneResult city = h.Context.Game.MapObjects[0].GetComponent<LazyMapRoot>()!.Built!;
        List<MeshRenderer> cells = StaticMeshes(city.Root);
        Assert.NotEmpty(cells);
        var before = new (int Version, int Lods, Bounds Bounds, int Vertices)[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            Mesh m = cells[i].Mesh!;
            before[i] = (m.Version, m.Lods.Length, m.Bounds, m.VertexCount);
        }

        // Siren, full throttle with nitro into whatever stands ahead, and a turn.
        h.Press(KeyCode.Q);
        h.Hold(KeyCode.N);
        DrivingFixture.HoldFor(h, KeyCode.W, 6f);
        // W goes down again so the throttle stays on through the two-second turn. With the last
        // second the drive lasts about nine seconds.
        h.Hold(KeyCode.W);
        DrivingFixture.HoldFor(h, KeyCode.D, 2f);
        h.Release(KeyCode.W);
        h.Release(KeyCode.N);
        h.RunSeconds(1f);

        for (int i = 0; i < cells.Count; i++)
        {
            Mesh m = cells[i].Mesh!;
            // Comparing the four values as one tuple lets the failure message name the mesh that
            // changed.
            Assert.True(before[i] == (m.Version, m.Lods.Length, m.Bounds, m.VertexCount), m.Name + " was changed after the build");
        }
    }
}
