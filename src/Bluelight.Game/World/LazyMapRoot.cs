using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World;

/// <summary>
/// A map's root. The map's layout and geometry are worked out on a worker thread (no scene access there), and
/// its scene objects are made here on the main thread a slice per frame while the root is switched on, so the
/// menus answer from the first frame while the city goes up behind them. <see cref="Ready"/> is the map-ready
/// point: the level entry waits for it, and whatever builds data from the map's roads can start there.
/// </summary>
public sealed class LazyMapRoot : Behaviour, IFlowMap
{
    public int MapId;

    public MapBuildMode Mode = MapBuildMode.Background;

    /// <summary>Main-thread milliseconds per frame spent making the map behind the menus (keeps 60 frames a second).</summary>
    public float MenuSliceMs = 5f;

    /// <summary>The same behind the loading screen, where nothing else needs the frame.</summary>
    public float LoadingSliceMs = 30f;

    /// <summary>A map whose worker half starts once this one is ready, so it is quick to enter later.</summary>
    public LazyMapRoot? Next;

    /// <summary>Where the player's vehicle starts; placed as soon as the layout is known.</summary>
    public Transform? Spawn;

    private SlicedJob<MapScenePlan>? _job;
    private Transform? _menuView;
    private bool _anchorsPlaced;
    private bool _failureReported;

    /// <summary>Raised once, on the main thread, when the whole map is in the scene.</summary>
    public event Action<LazyMapRoot>? Ready;

    public MapSceneResult? Built { get; private set; }

    public bool IsReady => Built != null || _job?.State == SlicedJobState.Failed;

    /// <summary>Share of the build done, 0..1 (the worker half counts as the first half).</summary>
    public float Progress
    {
        get
        {
            if (IsReady)
            {
                return 1f;
            }

            if (_job?.Result is not MapScenePlan plan)
            {
                return 0f;
            }

            // About one step per 24 objects or colliders made (see the builder).
            float steps = 1f + ((plan.Nodes.Count + plan.Stats.BoxColliders + plan.Stats.Triggers + plan.Cells.Count + plan.Layout.Props.Count) / 24f);
            return 0.5f + (0.5f * Math.Clamp(_job.StepsApplied / steps, 0f, 1f));
        }
    }

    public static LazyMapRoot Create(Scene scene, int id, GameObject parent, MapBuildMode mode)
    {
        GameObject root = scene.CreateObject("MapRoot" + id, parent);
        root.SetActive(false);
        LazyMapRoot lazy = root.AddComponent<LazyMapRoot>();
        lazy.MapId = id;
        lazy.Mode = mode;
        lazy.Spawn = root.CreateChild("Spawn").Transform;
        if (mode == MapBuildMode.Immediate)
        {
            lazy.PlaceAnchors(MapCatalog.Get(id));
        }

        return lazy;
    }

    /// <summary>Starts working the map out on a worker thread; nothing enters the scene until it is applied.</summary>
    public void Prepare()
    {
        if (_job != null || Built != null)
        {
            return;
        }

        int id = MapId;
        bool lean = MapSceneBuilder.LeanMaterials(Scene);
        float chunk = RenderRegistry.Of(Scene).Static.ChunkSize;
        _job = new SlicedJob<MapScenePlan>(
            () => MapSceneBuilder.Plan(MapCatalog.Get(id), lean, chunk),
            plan =>
            {
                PlaceAnchors(plan.Layout);
                return MapSceneBuilder.Apply(Scene, plan, GameObject, OnBuilt);
            });
        _job.Start(onWorker: Mode != MapBuildMode.Immediate);
    }

    /// <summary>Builds whatever is left at once, waiting for the worker if it is still busy.</summary>
    public void FinishNow()
    {
        Prepare();
        _job!.Finish();
        ReportFailure();
    }

    protected override void OnEnable()
    {
        if (Built != null)
        {
            return;
        }

        if (Mode == MapBuildMode.Immediate)
        {
            FinishNow();
            return;
        }

        // A reproducible build finishes in frame 2 and starts at once; a background one waits for the first
        // frame to be shown (see Update), so the window and the menu come first.
        if (Mode == MapBuildMode.BackgroundReproducible)
        {
            Prepare();
        }
    }

    protected override void Update()
    {
        if (Built != null)
        {
            return;
        }

        if (_job == null)
        {
            if (Time.FrameCount < 2)
            {
                return;
            }

            Prepare();
        }

        // (A reproducible build places them with the map, at a fixed frame.)
        if (!_anchorsPlaced && Mode == MapBuildMode.Background && MapCatalog.IsBuilt(MapId))
        {
            PlaceAnchors(MapCatalog.Get(MapId));
        }

        if (Mode == MapBuildMode.BackgroundReproducible)
        {
            if (Time.FrameCount >= 2)
            {
                FinishNow();
            }

            return;
        }

        bool loading = ScreenManager.Instance?.isOnLoading ?? false;
        _job!.Step(loading ? LoadingSliceMs : MenuSliceMs);
        ReportFailure();
    }

    private void OnBuilt(MapSceneResult result)
    {
        Built = result;
        Ready?.Invoke(this);
        if (Mode != MapBuildMode.Immediate)
        {
            Next?.Prepare();
        }
    }

    private void ReportFailure()
    {
        if (_job is { State: SlicedJobState.Failed } && !_failureReported)
        {
            _failureReported = true;
            Debug.LogError("Map " + MapId + " could not be built: " + _job.Error);
        }
    }

    private void PlaceAnchors(MapLayout layout)
    {
        if (_anchorsPlaced)
        {
            return;
        }

        _anchorsPlaced = true;
        Spawn?.SetPositionAndRotation(layout.SpawnPosition, Rotation.Euler(0f, layout.SpawnHeading, 0f));
        PlaceMenuView();
    }

    /// <summary>The point the camera rests at behind the menus while this map shows; placed with the spawn.</summary>
    public void AttachMenuView(Transform view)
    {
        _menuView = view;
        if (_anchorsPlaced)
        {
            PlaceMenuView();
        }
    }

    private void PlaceMenuView()
    {
        if (_menuView == null || Spawn == null)
        {
            return;
        }

        // High over the spawn, looking down the street.
        _menuView.Position = Spawn.Position - (Spawn.Forward * 40f) + new System.Numerics.Vector3(0f, 28f, 0f);
        _menuView.LookAt(Spawn.Position + (Spawn.Forward * 60f));
    }
}
