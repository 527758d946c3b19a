/*
 * Checks what a RenderCollector puts in its queue for a given camera and what it reports back to
 * the renderers. A test builds a scene with MakeScene, adds boxes with Add, calls FlushPending and
 * then runs Collect. It reads the results from the queue, from each renderer's IsVisible and from
 * the static chunks held by the scene's RenderRegistry. Static renderers go through those merged
 * chunks, while moving and transparent ones are queued by themselves. Some tests reuse one
 * collector and queue, because visibility changes, rebuilt chunks and grown lists only show across
 * several passes.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Rendering;

public class RenderCollectorTests
{
    /// <summary>
    /// Keeps the visibility callbacks in the order they arrive, true for visible and false for
    /// invisible, so a repeated or missing call shows in the list.
    /// </summary>
    private sealed class VisibilityLog : Behaviour
    {
        public List<bool> Changes { get; } = new();

        protected override void OnBecameVisible() => Changes.Add(true);

        protected override void OnBecameInvisible() => Changes.Add(false);
    }

    private static readonly Material Stone = new("stone");
    private static readonly Mesh Cube = CubeMesh();

    /// <summary>
    /// The cube has 24 vertices, four for each of its six sides, and the merge tests count in that
    /// unit.
    /// </summary>
    private static Mesh CubeMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, new Color32(200, 200, 200));
        return b.ToMesh("cube");
    }

    private static (EngineScene Scene, Camera Camera) MakeScene()
    {
        var scene = new EngineScene();
        // With fog off and a far plane of 2000, a test sees distance culling only if it sets that
        // up itself.
        RenderSettings.Of(scene).FogEnabled = false;
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.FarClipPlane = 2000f;
        return (scene, cam);
    }

    /// <summary>
    /// A missing mesh or material falls back to the shared Cube and Stone. The new renderer is not
    /// flushed here, so the caller runs FlushPending after its last Add and before Collect.
    /// </summary>
    private static MeshRenderer Add(EngineScene scene, Vector3 pos, bool isStatic, int layer = 0, Mesh? mesh = null, Material? mat = null)
    {
        GameObject go = scene.CreateObject("box");
        go.Layer = layer;
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = mat ?? Stone;
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void StaticRenderersMergePerCellAndSplitBeforeSixteenBitIndicesRunOut()
    {
        (EngineScene scene, Camera cam) = MakeScene();

        // 3000 cubes × 24 vertices in one cell need two parts; one more cube sits in the next cell.
        for (int i = 0; i < 3000; i++)
        {
            // 50 columns and 60 rows fill x from 10 to 59 and z from 10 to 69. Their 72,000
            // vertices are more than the 65,536 that a sixteen-bit index can reach.
            Add(scene, new Vector3(10 + (i % 50), 0, 10 + (i / 50)), true);
        }

        Add(scene, new Vector3(140, 0, 10), true);
        scene.FlushPending();
        var queue = new RenderQueue();
        // The camera stands back and looks over both cells, since a chunk outside the view would
        // be missing from the queue count.
        cam.Transform.Position = new Vector3(40, 50, -200);
        cam.Transform.LookAt(new Vector3(40, 0, 40));
        new RenderCollector().Collect(scene, cam, queue);

        IReadOnlyList<StaticChunk> chunks = RenderRegistry.Of(scene).Static.Chunks;
        Assert.Equal(2, chunks.Count);
        StaticChunk big = chunks.First(c => c.MemberCount == 3000);
        Assert.Equal(2, big.Parts.Count);
        Assert.All(big.Parts, p => Assert.True(p.VertexCount <= StaticBatcher.MaxVerticesPerPart));
        // The full sum proves that the split neither loses nor repeats a vertex.
        Assert.Equal(3000 * 24, big.Parts.Sum(p => p.VertexCount));
        Assert.Equal(3, queue.Opaque.Count); // two parts + the lone chunk
    }

    [Fact]
    public void ALoneWorldSpaceMemberIsDrawnAsItIsAndACompanionNeverWritesIntoIt()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        var b = new MeshBuilder();
        // The position is built into the vertices and the renderer stays at the origin, so the
        // mesh is already in world space and needs no baked copy.
        b.AddBox(new Vector3(20, 0, 20), Vector3.One, new Color32(200, 200, 200));
        Mesh cell = b.ToMesh("cell");
        Add(scene, Vector3.Zero, true, mesh: cell);
        scene.FlushPending();
        var queue = new RenderQueue();
        cam.Transform.Position = new Vector3(20, 10, -40);
        cam.Transform.LookAt(new Vector3(20, 0, 20));
        var collector = new RenderCollector();
        collector.Collect(scene, cam, queue);

        StaticChunk chunk = Assert.Single(RenderRegistry.Of(scene).Static.Chunks);
        Assert.Same(cell, Assert.Single(chunk.Parts));

        // A second member: the chunk merges both into a mesh of its own and the cell keeps its 24 vertices.
        Add(scene, new Vector3(30, 0, 30), true);
        scene.FlushPending();
        collector.Collect(scene, cam, queue);
        // The chunk object from the first pass is read again: it is updated in place, and its
        // parts now hold 24 + 24 vertices.
        Mesh merged = Assert.Single(chunk.Parts);
        Assert.NotSame(cell, merged);
        Assert.Equal(48, merged.VertexCount);
        // Had the merge written into the borrowed mesh, this count would have grown too.
        Assert.Equal(24, cell.VertexCount);
    }

    [Fact]
    public void LayerCullDistanceHidesFarObjectsOnlyOnThatLayer()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        MeshRenderer nearProp = Add(scene, new Vector3(0, 0, 50), false, layer: 9);
        MeshRenderer farProp = Add(scene, new Vector3(0, 0, 300), false, layer: 9);
        MeshRenderer farHouse = Add(scene, new Vector3(2, 0, 300), false, layer: 0);
        scene.FlushPending();
        // The array has one entry for each of the 32 layers. An entry left at 0 sets no limit,
        // which is why the house on layer 0 is still seen at 300.
        var distances = new float[32];
        distances[9] = 150f;
        cam.LayerCullDistances = distances;

        var queue = new RenderQueue();
        new RenderCollector().Collect(scene, cam, queue);
        Assert.True(nearProp.IsVisible);
        Assert.False(farProp.IsVisible);
        Assert.True(farHouse.IsVisible);
        Assert.Equal(2, queue.Opaque.Count);
    }

    [Fact]
    public void VisibilityCallbacksFollowTheViewForStaticAndDynamicRenderers()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        MeshRenderer moving = Add(scene, new Vector3(0, 0, 20), false);
        MeshRenderer building = Add(scene, new Vector3(3, 0, 20), true);
        var movingLog = moving.GameObject.AddComponent<VisibilityLog>();
        var buildingLog = building.GameObject.AddComponent<VisibilityLog>();
        scene.FlushPending();
        var collector = new RenderCollector();
        var queue = new RenderQueue();

        collector.Collect(scene, cam, queue);
        cam.Transform.EulerAngles = new Vector3(0, 180, 0); // look away
        // This pass empties the queue filled by the one before, so Collect starts its lists
        // afresh.
        collector.Collect(scene, cam, queue);
        Assert.Empty(queue.Opaque);
        collector.Collect(scene, cam, queue); // no change, no callback
        moving.Enabled = false;               // disabling while unseen says nothing new
        cam.Transform.EulerAngles = Vector3.Zero;
        collector.Collect(scene, cam, queue);

        // The moving box was disabled before the camera turned back, so its log ends at false,
        // while the building gets a second true.
        Assert.Equal(new[] { true, false }, movingLog.Changes);
        Assert.Equal(new[] { true, false, true }, buildingLog.Changes);
    }

    /// <summary>
    /// Disables every target, its own renderer included, from inside the callback. That changes the
    /// renderers while the collector is still in the middle of its pass.
    /// </summary>
    private sealed class HideAllWhenSeen : Behaviour
    {
        public List<MeshRenderer> Targets { get; } = new();

        public int Seen { get; private set; }

        protected override void OnBecameVisible()
        {
            Seen++;
            foreach (MeshRenderer r in Targets)
            {
                r.Enabled = false;
            }
        }
    }

    [Fact]
    public void ACallbackThatSwitchesRenderersOffDoesNotUpsetThePass()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        var all = new List<MeshRenderer>();
        var hiders = new List<HideAllWhenSeen>();
        for (int i = 0; i < 4; i++)
        {
            // Even boxes are static and odd ones move, so both paths meet the callback.
            MeshRenderer r = Add(scene, new Vector3(i * 2, 0, 20), i % 2 == 0);
            all.Add(r);
            hiders.Add(r.GameObject.AddComponent<HideAllWhenSeen>());
        }

        // The targets are filled in only after all four boxes exist, so whichever hider is told
        // first can switch off the whole set.
        foreach (HideAllWhenSeen h in hiders)
        {
            h.Targets.AddRange(all);
        }

        scene.FlushPending();
        var collector = new RenderCollector();
        var queue = new RenderQueue();
        collector.Collect(scene, cam, queue);

        // The first to be told switched everything off; nobody else hears a stale "visible".
        Assert.Equal(1, hiders.Sum(h => h.Seen));
        Assert.All(all, r => Assert.False(r.IsVisible));
        // A second pass shows the settled state: nothing is queued and the chunk whose members are
        // all disabled is gone.
        collector.Collect(scene, cam, queue);
        Assert.Empty(queue.Opaque);
        Assert.Empty(RenderRegistry.Of(scene).Static.Chunks);
    }

    [Fact]
    public void TransparentItemsAreSortedFarToNearAndNeverMerged()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        var glass = new Material("glass") { Transparent = true };
        // Two of the panes are marked static, yet transparency keeps them out of the chunks,
        // because merged panes could not be sorted one by one.
        Add(scene, new Vector3(0, 0, 10), true, mat: glass);
        Add(scene, new Vector3(0, 0, 40), true, mat: glass);
        Add(scene, new Vector3(0, 0, 25), false, mat: glass);
        scene.FlushPending();
        var queue = new RenderQueue();
        new RenderCollector().Collect(scene, cam, queue);
        Assert.Empty(RenderRegistry.Of(scene).Static.Chunks);
        // The queue stores squared distances, so the root is taken first: 1600 becomes 40.
        Assert.Equal(new[] { 40f, 25f, 10f }, queue.Transparent.Select(t => MathF.Round(MathF.Sqrt(t.SqrDistance))).ToArray());
    }

    [Fact]
    public void FogShortensTheDrawDistance()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        RenderSettings fog = RenderSettings.Of(scene);
        fog.FogEnabled = true;
        fog.FogDensity = 0.0025f;
        // The box at 1500 is well inside the far plane of 2000, so only the fog can hide it.
        MeshRenderer hidden = Add(scene, new Vector3(0, 0, 1500), false);
        scene.FlushPending();
        var queue = new RenderQueue();
        new RenderCollector().Collect(scene, cam, queue);
        Assert.InRange(queue.DrawDistance, 900f, 940f);
        Assert.False(hidden.IsVisible);
    }

    [Fact]
    public void NearTheEdgeOfAWrappedMapTheNeighbouringCopyIsDrawn()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        WorldWrap wrap = WorldWrap.Of(scene);
        wrap.Enabled = true;
        // A size of 1000 puts the edges at -500 and +500.
        wrap.Size = 1000f;
        cam.FarClipPlane = 300f;

        // A building just inside the -x edge, seen by a camera just inside the +x edge looking further +x.
        Add(scene, new Vector3(-480, 0, 0), true);
        scene.FlushPending();
        // The building's copy stands at -480 + 1000 = 520, which is 50 ahead of the camera and
        // within the far plane of 300.
        cam.Transform.Position = new Vector3(470, 1, 0);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        var queue = new RenderQueue();
        new RenderCollector().Collect(scene, cam, queue);
        RenderItem item = Assert.Single(queue.Opaque);
        // The chunk's vertices are already in world space, so the matrix holds only the shift of
        // one map size and not the position 520.
        Assert.Equal(1000f, item.World.Translation.X);

        // Without wrapping only the real building is left, 950 behind the camera.
        wrap.Enabled = false;
        new RenderCollector().Collect(scene, cam, queue);
        Assert.Empty(queue.Opaque);
    }

    [Fact]
    public void OnlyTheNearestEightPointLightsAreUsed()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        for (int i = 0; i < 12; i++)
        {
            var l = scene.CreateObject("flare" + i).AddComponent<Light>();
            // The lights stand at z = 10, 15 and so on up to 65. Without the first, the nearest
            // eight run from 15 to 50, and the queue lists them from near to far.
            l.Transform.Position = new Vector3(0, 0, 10 + (i * 5));
            l.Range = 20f;
            l.Enabled = i != 0; // the nearest is switched off
        }

        scene.FlushPending();
        var queue = new RenderQueue();
        new RenderCollector().Collect(scene, cam, queue);
        Assert.Equal(8, queue.PointLightCount);
        Assert.Equal(15f, queue.PointLights[0].Position.Z);
        Assert.Equal(50f, queue.PointLights[7].Position.Z);
    }

    [Fact]
    public void CollectingAFrameAllocatesNothingOnceWarm()
    {
        (EngineScene scene, Camera cam) = MakeScene();
        for (int i = 0; i < 200; i++)
        {
            Add(scene, new Vector3(i % 20 * 6, 0, 10 + (i / 20 * 6)), i % 2 == 0);
            var l = scene.CreateObject("lamp").AddComponent<Light>();
            l.Transform.Position = new Vector3(i, 3, 20);
        }

        scene.FlushPending();
        var collector = new RenderCollector();
        var queue = new RenderQueue();
        // 36 steps of 10 degrees make a full circle, so the second call repeats exactly the views
        // that the first one warmed up. Being called directly and not through a delegate, it adds
        // no allocation of its own.
        void Turn()
        {
            for (int i = 0; i < 36; i++)
            {
                cam.Transform.EulerAngles = new Vector3(0, i * 10, 0);
                collector.Collect(scene, cam, queue);
            }
        }

        Turn(); // lists grow to what the views need, once
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turn();
        // The counter is read before Assert.Equal runs, so what the assertion allocates is not
        // counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
