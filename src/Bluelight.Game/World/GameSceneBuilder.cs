/*
 * Assembles a playable scene from the host's options and returns it wrapped in a session ready for
 * its first frame. Build registers the engine services, creates the managers, then the maps with
 * the main camera, the police fleet, optional traffic, the garage and the interface, handing
 * objects from one stage to the next. The game manager is the main shared state: BuildWorld fills
 * its map and spawn lists, MenuCameraPoint reads the first map back, and BuildInterface passes it
 * to several screen builders before Build copies its speed, mileage and siren references to the
 * vehicles. Screens are found by position, so the screen list must stay aligned with the screen
 * type values.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Cameras;
using Bluelight.Game.Controls;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Interface;
using Bluelight.Game.Policing;
using Bluelight.Game.Services;
using Bluelight.Game.Services.Rating;
using Bluelight.Game.Sound;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Audio;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.World;

/// <summary>
/// Builds the game's scene in code. This is the one place that knows the start order: input before
/// anything reads it, the services before anything logs analytics, the save data (which loads as it
/// wakes) before the game manager starts, the policing manager before the game manager is created,
/// the device tiers before the render limiter; every scene value is filled before the first Awake.
/// </summary>
public static class GameSceneBuilder
{
    public const string GameIdentifier = "bluelight.patrol";

    public static GameSession Build(GameSceneOptions options)
    {
        // The layer table is registered straight after the scene is made, because the maps,
        // vehicles and camera limits built below all rely on those layers and their collision
        // rules.
        var scene = new Scene(options.Seed, options.PreferenceStore, options.Platform);
        GameLayers.Register(scene.Layers);
        // One device instance goes both to the service table and to the input state, so code that
        // asks for either sees the same presses.
        IInputDevice device = options.InputDevice ?? new NullInputDevice();
        scene.Services.Set(device);
        var input = new InputState(device, scene.Log);
        scene.Services.Set(input);
        if (options.ScreenCapture != null)
        {
            scene.Services.Set(options.ScreenCapture);
        }

        scene.Services.Set(options.Window ?? new HeadlessGameWindow());
        AudioSystem.Attach(scene, options.AudioDevice ?? new SilentAudioDevice());
        // The mixer is taken after the audio system is attached, and the same instance goes to the
        // sound manager, the game manager and the returned context.
        AudioMixer mixer = AudioMixer.Of(scene);

        GameObject managers = scene.CreateObject("Managers");
        managers.CreateChild("InputManager").AddComponent<InputManager>();
        GameObject services = managers.CreateChild("ServicesManager");
        services.AddComponent<ServicesManager>().uniqueGameIdentifier = GameIdentifier;
        services.AddComponent<SocialEventsManager>();
        managers.CreateChild("JarLoaderObj").AddComponent<JarLoader>();
        ToastPresenter toast = managers.CreateChild("ToastPresenter").AddComponent<ToastPresenter>();
        DeviceTierManager tiers = managers.CreateChild("DeviceTierManager").AddComponent<DeviceTierManager>();
        // A null tier passes straight through and leaves the choice to the game.
        tiers.ForcedTier = options.GraphicsTier;
        managers.CreateChild("DayNightCycle").AddComponent<Sky.DayNightCycle>();
        scene.CreateObject("TrafficLampPools").AddComponent<Sky.TrafficLampPools>();

        SaveDataManager save = managers.CreateChild("SaveDataManager").AddComponent<SaveDataManager>();
        GameObject soundHost = managers.CreateChild("SoundManager");
        // Sounds are synthesised while the menu is already up, except when built on the spot; what is built before
        // they are in takes its clips when they arrive.
        if (options.MapBuild != MapBuildMode.Immediate)
        {
            SoundBankArrival.AddTo(soundHost, SoundBank.WhenShared, SoundBank.Warm, options.MapBuild == MapBuildMode.BackgroundReproducible ? 2 : int.MaxValue);
        }
        SoundManager sound = soundHost.AddComponent<SoundManager>();
        sound.MainAudioMixer = mixer;
        managers.CreateChild("GameSettings").AddComponent<GameSettings>();
        managers.CreateChild("ShiftManager").AddComponent<Flow.Shift.ShiftManager>();
        managers.CreateChild("AccelerometerManager").AddComponent<AccelerometerManager>();

        // The policing manager must exist before the game manager, which takes it when created.
        ANPRManager policing = PolicingSetup.CreateManager(managers);
        ScreenManager screens = managers.CreateChild("ScreenManager").AddComponent<ScreenManager>();
        GameManager game = managers.CreateChild("GameManager").AddComponent<GameManager>();
        game.MainAudioMixer = mixer;
        game.AlwaysAskVehicleSelection = false;

        IngameMessageManager banner = managers.CreateChild("IngameMessageManager").AddComponent<IngameMessageManager>();
        IngameLabelManager labels = managers.CreateChild("IngameLabelManager").AddComponent<IngameLabelManager>();
        MessagePopupManager popup = managers.CreateChild("MessagePopupManager").AddComponent<MessagePopupManager>();
        ClickLockManager clickLock = managers.CreateChild("ClickLockManager").AddComponent<ClickLockManager>();
        MenuConfirmKey confirm = managers.CreateChild("MenuConfirmKey").AddComponent<MenuConfirmKey>();
        managers.CreateChild("CrossPlatformManager").AddComponent<CrossPlatformManager>();
        RatingPopupManager rating = managers.CreateChild("RatingPopupManager").AddComponent<RatingPopupManager>();

        // Fills the game manager's map list, which MenuCameraPoint indexes below, and links the
        // tier manager to the render limiter, so it has to run after both managers exist and
        // before the camera manager is wired.
        Camera mainCamera = BuildWorld(scene, game, tiers, options.MapBuild);
        // A vehicle whose parts cannot be built is skipped, so the list may be shorter than the
        // catalogue and a position in it is not certain to equal the catalogue id. Policing and
        // the garage take the filled list, hence their place after this call.
        VehicleManager vehicles = FleetBuilder.Build(scene, managers, scene.CreateObject("Vehicles"));
        PolicingSetup.FitFleet(vehicles);
        if (options.CityTraffic)
        {
            managers.CreateChild("TrafficSpawner").AddComponent<Traffic.TrafficSpawner>();
        }
        if (options.LaneTraffic)
        {
            Traffic.Lanes.LaneTrafficSetup.Build(scene, managers);
        }
        CameraManager cameras = managers.CreateChild("CameraManager").AddComponent<CameraManager>();
        cameras.MainCamera = mainCamera;
        cameras.TRANS_garageCamPos = MenuCameraPoint(scene, game);
        GarageOperations garage = GarageSetup.Build(scene, managers, game, vehicles);

        Text policeMessage = BuildInterface(scene, game, screens, banner, popup, clickLock, toast, confirm, garage, rating);
        // BuildInterface leaves the screens it lists switched off, so the search passes true to
        // reach inactive objects as well. With no clock in the options the caption keeps its own.
        if (options.WallClock != null && scene.FindObjectOfType<DisplayCameraTimeInfo>(true) is { } caption)
        {
            caption.Clock = options.WallClock;
        }
        // These copy the references the game manager holds at this moment, so they must follow
        // BuildInterface; a text or button assigned to the game manager later would not reach the
        // vehicles.
        vehicles.TXT_IngameSpeed = game.TXT_ingameSpeed;
        vehicles.TXT_IngameMiles = game.TXT_ingameMiles;
        vehicles.SirenButton = game.BTh_siren;
        PolicingSetup.WireMessageLine(policing, policeMessage);
        // The in-game entry is filled unconditionally by BuildInterface, which is why the null
        // check can be waived here and for the minimap.
        PolicingScreens.Build(policing, screens.ScreenObj[(int)Ingame]!);
        Interface.Minimap.MinimapBuilder.Build(managers, screens.ScreenObj[(int)Ingame]!);

        if (options.BenchSeconds > 0f)
        {
            BenchDriver bench = managers.CreateChild("BenchDriver").AddComponent<BenchDriver>();
            bench.Seconds = options.BenchSeconds;
            // Out-of-range requests are pulled to the nearest map: with two maps, 5 becomes 1 and
            // -1 becomes 0.
            bench.Map = Math.Clamp(options.BenchMap, 0, MapCatalog.MapCount - 1);
            scene.Services.Set(bench);
        }

        // Start-up work queued by the components above runs here, once all references are in
        // place. Wiring added below this call would come too late for an Awake that reads it.
        scene.FlushPending();
        var context = new GameContext
        {
            Game = game,
            Screens = screens,
            SaveData = save,
            Banner = banner,
            Labels = labels,
            Popup = popup,
            ClickLock = clickLock,
            Toast = toast,
            Sound = sound,
            Mixer = mixer,
            PoliceMessage = policeMessage,
            Policing = policing,
        };
        // The session receives the input state so that its Frame method reads the device once per
        // frame; updating it elsewhere as well could swallow presses.
        return new GameSession(scene, context, input);
    }

    // Where the camera rests behind the menus: over the first map's spawn, placed once its layout is known.
    private static Transform MenuCameraPoint(Scene scene, GameManager game)
    {
        GameObject point = scene.CreateObject("MenuCameraPoint");
        // With an immediate build the spawn is already placed, so the point moves into position
        // during this call. In the background modes the map root keeps the transform and positions
        // it when the layout arrives; until then the point stays where it was created.
        game.MapObjects[0].GetComponent<LazyMapRoot>()?.AttachMenuView(point.Transform);
        return point.Transform;
    }

    // The two maps, one root each, and the main camera that looks at them.
    private static Camera BuildWorld(Scene scene, GameManager game, DeviceTierManager tiers, MapBuildMode mode)
    {
        GameObject world = scene.CreateObject("World");
        // Links each map to the one after it. Map 0 gets map 1 as its Next, and once map 0 is in
        // the scene it starts map 1's worker half, except in immediate mode. The last map keeps a
        // null Next, which ends the chain.
        LazyMapRoot? previous = null;
        for (int id = 0; id < MapCatalog.MapCount; id++)
        {
            LazyMapRoot map = LazyMapRoot.Create(scene, id, world, mode);
            // Maps are added in id order, so the same index finds a map's root here and its spawn
            // in the next list. Create returns the root switched off but with its spawn transform
            // already made, even if not yet placed.
            game.MapObjects.Add(map.GameObject);
            game.SpawnPositions.Add(map.Spawn!);
            if (previous != null)
            {
                previous.Next = map;
            }

            previous = map;
        }

        // The first map goes up behind the menus (on worker threads unless built on the spot) until one is chosen;
        // the garage hides the world.
        game.MapObjects[0].SetActive(true);
        game.GO_gamemap = world;

        GameObject cameraObject = scene.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        LimitRenderDistance limiter = cameraObject.AddComponent<LimitRenderDistance>();
        limiter.SelfCamera = camera;
        foreach ((string layer, float distance) in MapLayers.RenderLimits)
        {
            limiter.RenderLimitData.Add(new LayerRenderLimitData(layer, distance));
        }

        // The tier manager was created before the camera existed, so it can only be given the
        // limiter here.
        tiers.RenderLimiter = limiter;

        // The camera notices water through a small trigger of its own.
        cameraObject.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        var probe = cameraObject.AddComponent<Engine.Physics.SphereCollider>();
        probe.Radius = 0.2f;
        // As a trigger the sphere reports what it overlaps without pushing against it.
        probe.IsTrigger = true;
        cameraObject.AddComponent<WaterDetectionHandler>();
        return camera;
    }

    // Controller and keyboard rings: every screen with options, starting on the button Enter presses there. The in-game
    // screen has none (its buttons drive the car); the settings screen walks its rows itself.
    private static void AttachMenuOptions(GameObject?[] objects, MenuConfirmKey confirm)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var type = (ScreenManager.ScreenType)i;
            // The array index is the screen type's numeric value, so the cast recovers the type.
            // Types without a screen have a null entry and are passed over.
            if (objects[i] is not { } root || type is Loading or Ingame)
            {
                continue;
            }

            // Left and right choose the garage's vehicle and change a setting's value.
            MenuOptions.Attach(root, type, confirm.DefaultButtons[i]).HorizontalKeys = type is not (BikeSelect or Settings);
        }
    }

    /// <summary>
    /// Returns the first button under the root with the given action, or null when there is none.
    /// Inactive children are searched too, since menus are wired while they may still be hidden.
    /// </summary>
    private static ButtonHandler? FindButton(GameObject root, ButtonHandler.ButtonType action)
    {
        var found = new List<ButtonHandler>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found.Find(b => b.ButtonActionType == action);
    }

    /// <summary>
    /// Builds four canvases whose sort orders set what covers what: screens at 0, the star screen
    /// at 5, popups at 10, and the click lock and toasts at 20. Returns the police message text
    /// because Build has to connect it to the policing manager.
    /// </summary>
    private static Text BuildInterface(Scene scene, GameManager game, ScreenManager screens, IngameMessageManager banner,
        MessagePopupManager popup, ClickLockManager clickLock, ToastPresenter toast, MenuConfirmKey confirm, GarageOperations garage,
        RatingPopupManager rating)
    {
        GameObject ui = scene.CreateObject("Interface");
        ui.AddComponent<Canvas>().SortOrder = 0;
        game.IMG_MainBG = MenuBackground.Build(ui);

        // Sized by the highest screen type used, so a new type numbered above ShiftReport needs a
        // larger array or its assignment throws. Slots left unassigned stay null.
        var objects = new GameObject?[(int)ShiftReport + 1];
        objects[(int)Loading] = LoadingScreen.Build(ui);
        objects[(int)Menu] = MainMenuScreen.Build(ui, game, out ButtonHandler play);
        objects[(int)Ingame] = IngameScreen.Build(ui, game, banner, out Text policeMessage);
        objects[(int)Pause] = PauseScreen.Build(ui, game, out ButtonHandler resume);
        objects[(int)ControlSelect] = ControlChoiceScreen.Build(ui, out ButtonHandler joystick);
        objects[(int)LevelSelect] = LevelSelectScreen.Build(ui, out ButtonHandler firstMap, out ButtonHandler levelBack);
        objects[(int)BikeSelect] = GarageScreenBuilder.Build(ui, garage, out ButtonHandler garagePlay, out ButtonHandler garageBack);
        objects[(int)ControlSelectAdvanced] = ControlSettingsScreen.Build(ui, game, out ButtonHandler settingsBack);
        objects[(int)AdPersonalisation] = ConsentScreen.Build(ui);
        objects[(int)Settings] = SettingsScreen.Build(ui, out ButtonHandler settingsScreenBack);
        objects[(int)ShiftReport] = ShiftReportScreen.Build(ui, out ButtonHandler reportNext);

        // The quit dialog lies over whatever is shown, so it comes last.
        objects[(int)Backscreen] = QuitDialog.Build(ui, out ButtonHandler stay);

        for (int i = 0; i < objects.Length; i++)
        {
            objects[i]?.SetActive(false);
            // Null entries are added as well. Dropping them would shift every later screen down,
            // and lookups by screen type would return the wrong one.
            screens.ScreenObj.Add(objects[i]);
        }

        // Defaults must be set before AttachMenuOptions, which reads them as each ring's starting
        // button. One button may serve both roles: on the pause screen, resume is the default and
        // the back action.
        confirm.SetDefault(Menu, play);
        confirm.SetDefault(Pause, resume);
        confirm.SetDefault(ControlSelect, joystick);
        confirm.SetDefault(LevelSelect, firstMap);
        confirm.SetDefault(BikeSelect, garagePlay);
        confirm.SetDefault(ControlSelectAdvanced, settingsBack);
        confirm.SetDefault(Backscreen, stay);
        confirm.SetBack(Pause, resume);
        confirm.SetBack(LevelSelect, levelBack);
        confirm.SetBack(BikeSelect, garageBack);
        confirm.SetBack(ControlSelectAdvanced, settingsBack);
        confirm.SetBack(Settings, settingsScreenBack);
        confirm.SetDefault(ShiftReport, reportNext);
        confirm.SetBack(ShiftReport, reportNext);

        AttachMenuOptions(objects, confirm);

        // The star screen lies over every screen and under the popups that answer it.
        GameObject ratingLayer = scene.CreateObject("Rating");
        ratingLayer.AddComponent<Canvas>().SortOrder = 5;
        RatingScreen.Build(ratingLayer, rating);
        // The star screen is looked up by child name; if the name does not match, the overlay is
        // skipped without an error. Its ring starts on the button that postpones rating.
        if (ratingLayer.Transform.Find("RateScreen")?.GameObject is { } stars)
        {
            MenuOptions.Overlay(stars, FindButton(stars, ButtonHandler.ButtonType.RateLater));
        }

        GameObject popups = scene.CreateObject("Popups");
        popups.AddComponent<Canvas>().SortOrder = 10;
        PopupLayer.Build(popups, popup);
        if (popup.Container != null)
        {
            // The popup has no screen type of its own, so it is attached under Menu and told apart
            // by the popup flag.
            MenuOptions.Attach(popup.Container, Menu).IsPopupMessage = true;
        }

        GameObject overlay = scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 20;
        ClickLockLayer.Build(overlay, clickLock, game);
        ToastLayer.Build(overlay, toast);
        return policeMessage;
    }
}
