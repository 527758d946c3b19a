using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// Runs the maps. The corner map turns with the player's heading over the ground picture, with the scanned cars,
/// the stopped car and, in a chase, the runner and the route it is driving; it stays out of the way of menus,
/// popups, the stop dialog and the pause, and the settings can hide it. M or the pad's map button (or a tap on the
/// corner map) opens the full map, north up, with the same layers, and the game pauses until M or that button again,
/// the back key or CLOSE shuts it.
/// </summary>
public sealed class MinimapController : Behaviour, IFlowMinimap
{
    public const KeyCode MapKey = KeyCode.M;

    /// <summary>Ground from the corner map's middle to its rim, metres.</summary>
    public const float CornerRadiusMetres = 170f;

    /// <summary>How far ahead of the runner its route is drawn, metres.</summary>
    public const float RouteMetres = 420f;

    /// <summary>Gap between the route's dots, metres: a dotted line on the corner map, an unbroken one on the full map.</summary>
    public const float DotSpacing = 12f;

    private readonly MinimapScanMemory _scans = new();
    private MinimapLayer? _shownLayer;
    private int _scannedMap = -1;

    [ThreadStatic]
    private static MinimapController? s_instance;

    public static MinimapController? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    public MinimapLayer? Corner;
    public MinimapLayer? Full;
    public GameObject? CornerRoot;
    public GameObject? FullRoot;

    /// <summary>The N on the corner map's rim, turning with the map.</summary>
    public Widget? NorthMarker;

    /// <summary>The full map's caption, naming the map.</summary>
    public Text? FullTitle;

    public bool IsFullMapOpen { get; private set; }

    /// <summary>The corner map is on screen this frame.</summary>
    public bool IsCornerShown { get; private set; }

    /// <summary>The settings' switch for the corner map.</summary>
    public bool IsEnabled => GameSettings.Instance?.MinimapShown ?? true;

    /// <summary>The map of the last filled frame, or -1.</summary>
    public int MapId { get; private set; } = -1;

    /// <summary>How the layer on screen was laid over the ground in the last filled frame.</summary>
    public MinimapProjection LastProjection { get; private set; }

    /// <summary>The picture under the layer on screen, or null when none is.</summary>
    public MinimapPicture? LastPicture { get; private set; }

    /// <summary>The layer on screen (the full map while open), or null.</summary>
    public MinimapLayer? ShownLayer => _shownLayer;

    protected override void Awake()
    {
        if (Instance == null || Instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// Makes the map's detailed picture (the corner map's ground) and asks the host to paint it now, under the
    /// loading screen, instead of in the first frame of play.
    /// </summary>
    public void PrepareMap(int mapId)
    {
        if (mapId < 0 || mapId >= MapCatalog.MapCount || !MapCatalog.IsBuilt(mapId))
        {
            return;
        }

        MinimapPicture picture = MinimapPictures.Detail(MapCatalog.Get(mapId));
        UISystem.Of(Scene).PaintAhead(picture.Texture);
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        InputState? input = Scene.Services.Get<InputState>();
        bool ingame = gm != null && screens != null && screens.IsIngame() && !screens.isOnLoading;
        // The pad's button is read every frame, so its edge is never stale.
        bool padPressed = InputManager.Instance?.GetMapButton() ?? false;
        bool pressed = padPressed || (input != null && input.GetKeyDown(MapKey));
        if (IsFullMapOpen)
        {
            // Something else took the screen or ended the pause: the map goes, and leaves the pause to whoever has it.
            if (!ingame || !gm!.IsPaused)
            {
                HideFullMap();
            }
            else if (pressed && !PopupShown())
            {
                CloseFullMap();
            }
        }
        else if (pressed && ingame)
        {
            OpenFullMap();
        }
    }

    protected override void LateUpdate()
    {
        GameManager? gm = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        Transform? player = VehicleManager.Instance?.ActiveContainer;
        bool ingame = gm != null && screens != null && screens.IsIngame() && !screens.isOnLoading && player != null;
        bool corner = ingame && IsEnabled && !IsFullMapOpen && !gm!.IsPaused && !StopDialogOpen();
        SetActive(CornerRoot, corner);
        IsCornerShown = corner;
        _shownLayer = null;
        LastPicture = null;
        if (!ingame || (!corner && !IsFullMapOpen))
        {
            return;
        }

        MapLayout layout = MapCatalog.Get(Math.Max(0, gm!.ActiveMapID));
        if (_scannedMap != layout.Id)
        {
            _scans.Clear();
            _scannedMap = layout.Id;
        }

        MapId = layout.Id;
        IReadOnlyList<TrafficCar> cars = Cars();
        _scans.Update(cars);
        WorldWrap wrap = WorldWrap.Of(Scene);
        Vector3 at = player!.Position;
        float heading = player.EulerAngles.Y;
        if (IsFullMapOpen && Full != null)
        {
            MinimapPicture picture = MinimapPictures.Overview(layout);
            float k = Full.Radius * 2f / layout.Size;

            // The city has no middle: it is drawn round the player. The coast is drawn whole.
            Vector3 centre = layout.Wraps ? at : Vector3.Zero;
            Fill(Full, picture, new MinimapProjection(centre, 0f, k, wrap), cars, at, heading);
        }
        else if (Corner != null)
        {
            MinimapPicture picture = MinimapPictures.Detail(layout);
            var projection = new MinimapProjection(at, heading, Corner.Radius / CornerRadiusMetres, wrap);
            Fill(Corner, picture, projection, cars, at, heading);
            if (NorthMarker != null)
            {
                NorthMarker.AnchoredPosition = projection.North * (Corner.Radius + 2f);
            }
        }
    }

    /// <summary>Opens the full map and pauses the game (muted), when play allows it; true when it opened.</summary>
    public bool OpenFullMap()
    {
        GameManager? gm = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        if (IsFullMapOpen || gm == null || screens == null || !screens.IsIngame() || screens.isOnLoading || gm.IsPaused || gm.IsBackscreenOpen
            || StopDialogOpen() || PopupShown() || VehicleManager.Instance?.ActiveContainer == null)
        {
            return false;
        }

        if (FullTitle != null)
        {
            FullTitle.Value = MapCatalog.Name(Math.Max(0, gm.ActiveMapID)).ToUpperInvariant() + " MAP";
        }

        gm.SetPausedState(true, true);
        IsFullMapOpen = true;
        SetActive(FullRoot, true);
        return true;
    }

    /// <summary>Closes the full map and lets play go on.</summary>
    public void CloseFullMap()
    {
        if (!IsFullMapOpen)
        {
            return;
        }

        HideFullMap();
        GameManager.Instance?.SetPausedState(false, true);
    }

    private void HideFullMap()
    {
        IsFullMapOpen = false;
        SetActive(FullRoot, false);
    }

    private void Fill(MinimapLayer layer, MinimapPicture picture, MinimapProjection projection, IReadOnlyList<TrafficCar> cars, Vector3 player, float heading)
    {
        _shownLayer = layer;
        LastPicture = picture;
        LastProjection = projection;
        Image map = layer.Map;
        if (!ReferenceEquals(map.RenderTexture, picture.Texture))
        {
            map.RenderTexture = picture.Texture;
        }

        MinimapFrame frame = picture.Frame;
        Vector2 uv = frame.ToUv(projection.Centre);
        float half = layer.Radius / projection.UnitsPerMetre / frame.Extent;
        map.UvRect = new Engine.UI.Rect(uv.X - half, uv.Y - half, half * 2f, half * 2f);
        map.UvRotation = projection.Heading;

        // On the corner map the player sits in the middle facing up; on the full map the arrow turns to the heading.
        layer.Arrow.Widget.AnchoredPosition = projection.ToMap(player);
        layer.Arrow.UvRotation = projection.Heading - heading;

        ANPRManager? amg = ANPRManager.Instance;
        TrafficCar? runner = amg != null && amg.isActiveChase ? amg.RunnerCar_CarScript : null;
        float pulse = 0.5f + (0.5f * MathF.Sin(Time.UnscaledTime * 7f));
        layer.Begin();
        if (runner != null)
        {
            Route(layer, projection, runner);
        }

        // The stopped car and the runner last, so they lie on top.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < cars.Count; i++)
            {
                TrafficCar car = cars[i];
                if (!car.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                MinimapBlipKind kind = ReferenceEquals(car, runner) ? MinimapBlipKind.Runner
                    : car.isPulledOver && !car.isChasing && !car.isCarWrecked ? MinimapBlipKind.Stopped
                    : _scans.KindOf(i);
                if ((kind >= MinimapBlipKind.Stopped) == (pass == 1))
                {
                    layer.Blip(i, kind, projection.ToMap(car.Transform.Position), pulse);
                }
            }
        }

        layer.End();
    }

    // Dots along the runner's path from where it is, over the nodes still ahead of it. Each step is taken the short
    // way round, so a path running past the city's edge stays joined up.
    private static void Route(MinimapLayer layer, in MinimapProjection projection, TrafficCar runner)
    {
        WaypointPath? path = runner.atualWay;
        if (path == null || path.Count == 0)
        {
            return;
        }

        WorldWrap wrap = WorldWrap.Of(runner.Scene);
        const float step = DotSpacing;
        Vector3 from = runner.Transform.Position;
        float carried = step;
        float left = RouteMetres;
        int node = Math.Clamp(runner.currentNode, 0, path.Count - 1);
        for (int guard = 0; guard < 512 && left > 0f; guard++)
        {
            if (node >= path.Count)
            {
                // On to the path the runner has chosen to take next, or beyond it the only one there can be.
                WaypointPath? next = ReferenceEquals(path, runner.atualWay) ? runner.PlannedNextWay
                    : path.FollowOns.Count == 1 ? path.FollowOns[0] : null;
                if (next == null || next.Count == 0)
                {
                    return;
                }

                path = next;
                node = 0;
                continue;
            }

            Vector3 d = wrap.Delta(from, path.Position(node));
            d.Y = 0f;
            float len = d.Length();
            if (len > 1e-3f)
            {
                float use = MathF.Min(len, left);
                while (carried <= use)
                {
                    if (!layer.Dot(projection.ToMap(from + (d * (carried / len)))) && layer.DotsFull)
                    {
                        return;
                    }

                    carried += step;
                }

                carried -= use;
                left -= use;
            }

            from += d;
            node++;
        }
    }

    private static IReadOnlyList<TrafficCar> Cars()
    {
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        return spawner != null ? spawner.Cars : Array.Empty<TrafficCar>();
    }

    private static bool StopDialogOpen() => ANPRManager.Instance is { IsStopDialogOpen: true };

    private static bool PopupShown()
        => MessagePopupManager.Instance is { IsShown: true } || ClickLockManager.Instance is { isVisible: true };

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
