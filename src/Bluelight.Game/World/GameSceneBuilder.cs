using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Interface;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World;

/// <summary>
/// Builds the game's scene in code. This is the one place that knows the start order: the save data
/// is created (and loads) before the game manager starts, the policing manager exists before the game
/// manager is created, and every scene value is filled before the first Awake runs.
/// </summary>
public static class GameSceneBuilder
{
    // The two maps as stand-ins, one root each, and the main camera that looks at them.
    private static void BuildWorld(Scene scene, GameManager game)
    {
        GameObject world = scene.CreateObject("World");
        for (int id = 0; id < MapCatalog.MapCount; id++)
        {
            GameObject map = PlaceholderWorld.Build(scene, MapCatalog.Get(id), out Transform spawn);
            map.Transform.SetParent(world.Transform, false);
            game.MapObjects.Add(map);
            game.SpawnPositions.Add(spawn);
        }

        // The first map shows behind the menus until a map is chosen.
        game.MapObjects[0].SetActive(true);
        game.GO_gamemap = world;

        GameObject cameraObject = scene.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        PlaceholderCamera rig = cameraObject.AddComponent<PlaceholderCamera>();
        rig.MainCamera = camera;
    }

    public static GameSession Build(GameSceneOptions options)
    {
        var scene = new Scene(options.Seed, options.PreferenceStore, options.Platform);
        if (options.InputDevice != null)
        {
            scene.Services.Set<IInputDevice>(options.InputDevice);
        }

        if (options.ScreenCapture != null)
        {
            scene.Services.Set<IScreenCapture>(options.ScreenCapture);
        }

        GameObject managers = scene.CreateObject("Managers");
        SaveDataManager save = managers.CreateChild("SaveDataManager").AddComponent<SaveDataManager>();

        ScreenManager screens = managers.CreateChild("ScreenManager").AddComponent<ScreenManager>();
        GameManager game = managers.CreateChild("GameManager").AddComponent<GameManager>();
        game.AlwaysAskVehicleSelection = false;

        BuildWorld(scene, game);

        GameObject ui = scene.CreateObject("Interface");
        for (int i = 0; i <= (int)ScreenManager.ScreenType.AdPersonalisation; i++)
        {
            if (i == 6)
            {
                // The unused value keeps its slot so the list stays indexed by screen value.
                screens.ScreenObj.Add(null);
                continue;
            }

            GameObject screen = ui.CreateChild(((ScreenManager.ScreenType)i).ToString() + "Screen");
            screen.SetActive(false);
            screens.ScreenObj.Add(screen);
        }

        var banner = managers.CreateChild("IngameMessageManager").AddComponent<IngameMessageManager>();
        var labels = managers.CreateChild("IngameLabelManager").AddComponent<IngameLabelManager>();

        GameObject popupRoot = ui.CreateChild("Popup");
        var popup = managers.CreateChild("MessagePopupManager").AddComponent<MessagePopupManager>();
        popup.Container = popupRoot;
        popup.YesContainer = popupRoot.CreateChild("PopupYes");
        popup.NoContainer = popupRoot.CreateChild("PopupNo");
        popup.OkContainer = popupRoot.CreateChild("PopupOk");
        popupRoot.SetActive(false);

        GameObject lockRoot = ui.CreateChild("ClickLock");
        var clickLock = managers.CreateChild("ClickLockManager").AddComponent<ClickLockManager>();
        clickLock.container = lockRoot;
        clickLock.skipOverlay = lockRoot.CreateChild("SkipClickLock");
        clickLock.skipOverlay.SetActive(false);
        lockRoot.SetActive(false);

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
        };
        return new GameSession(scene, context);
    }
}
