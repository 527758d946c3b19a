/*
 * Checks the garage's selection logic on a small rig, without a full game. The constructor gives
 * each catalogue vehicle a hidden display model, builds the selection screen around a
 * GarageOperations, starts the rig and opens the garage, so each test begins with vehicle 1 on
 * show. Tests then call a button's event directly and read the models, colours, sliders and Play
 * action. _models is filled in id order, so button number n matches _models[n - 1].
 */
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Interface;
using Bluelight.Game.Tests.Vehicles;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.Tests.Flow.Garage;

public class GarageSelectionTests
{
    private readonly VehicleTestRig _rig = new();
    private readonly GarageOperations _garage;
    /// <summary>
    /// Holds the containers also stored in GarageReference, so a change of visibility made by the
    /// garage shows up here.
    /// </summary>
    private readonly List<GameObject> _models = new();
    private readonly ButtonHandler _play;

    public GarageSelectionTests()
    {
        // Vehicles 1-4 drive (stand-in controllers); 5 and 6 are showpieces, like the motorbikes for now.
        for (int id = 0; id < PoliceVehicleCatalog.Count; id++)
        {
            string name = PoliceVehicleCatalog.Get(id)!.Name;
            VehicleData data = id < 4 ? _rig.AddBike(name).Data : _rig.AddShowpiece(name);
            PoliceVehicleParts model = PoliceVehicleFactory.Build(_rig.Scene, id, displayOnly: true)!;
            // Hidden up front, so a model found active later was switched on by the garage.
            model.Container.SetActive(false);
            data.GarageReference = model.Container;
            _models.Add(model.Container);
        }

        _garage = _rig.Scene.CreateObject("Garage").AddComponent<GarageOperations>();
        // The builder fills in the button, text and slider references on _garage that
        // ShowGarageDefault and the tests use, so it has to come first.
        GarageScreenBuilder.Build(_rig.Scene.CreateObject("Interface"), _garage, out _play, out _);
        _rig.Start();
        _garage.ShowGarageDefault();
    }

    /// <summary>
    /// Takes the 1-based number seen on the buttons; 3 reads GO_GarageCarButtons[2].
    /// </summary>
    private Image ButtonImage(int number) => _garage.GO_GarageCarButtons[number - 1].GetComponent<Image>()!;

    private void PressVehicleButton(int number)
        => _garage.GO_GarageCarButtons[number - 1].GetComponent<ButtonHandler>()!.CallEvent();

    [Fact]
    public void Opening_the_garage_shows_vehicle_1_paused_with_its_name_and_bars()
    {
        PoliceVehicleProfile first = PoliceVehicleCatalog.Get(0)!;
        Assert.True(_models[0].ActiveSelf);
        Assert.True(_rig.Game.IsPaused);
        // Opening the garage pauses the game but must leave the sound on.
        Assert.False(_rig.Game.IsMuted);
        Assert.Equal(SelectBike1, _play.ButtonActionType);
        // The Play button wraps the name in rich text on a second line, while the statistics panel
        // shows it plain.
        Assert.Equal("PLAY\n<color=yellow><size=32>Patrol Sedan</size></color>", _garage.TXT_garageVehnamePlay!.Value);
        Assert.Equal("Patrol Sedan", _garage.TXT_garageVehnameStat!.Value);
        Assert.Equal(first.DriveForce, _garage.SLD_garageAccel!.Value);
        Assert.Equal(first.TopSpeed, _garage.SLD_garageSpeed!.Value);
        Assert.Equal(_garage.CLR_greenCanvasUI, ButtonImage(1).Color);
        Assert.Equal(_garage.CLR_greenCanvasUI, _garage.IMG_garagePlayBT!.Color);
    }

    [Fact]
    public void A_vehicle_button_shows_its_model_moves_the_highlight_and_retargets_play()
    {
        // Number 3 is id 2: its model is _models[2] and its Play action SelectBike3. Vehicle 1 was
        // on show, so its model and highlight must be given up.
        PressVehicleButton(3);

        Assert.False(_models[0].ActiveSelf);
        Assert.True(_models[2].ActiveSelf);
        Assert.Equal(_garage.CLR_garagecontainerCanvasUI, ButtonImage(1).Color);
        Assert.Equal(_garage.CLR_greenCanvasUI, ButtonImage(3).Color);
        Assert.Equal(SelectBike3, _play.ButtonActionType);
        Assert.Equal("Patrol SUV", _garage.TXT_garageVehnameStat!.Value);
        Assert.Equal(PoliceVehicleCatalog.Get(2)!.TopSpeed, _garage.SLD_garageSpeed!.Value);
    }

    [Fact]
    public void Leaving_the_garage_screen_hides_the_showroom()
    {
        var set = _rig.Scene.CreateObject("Showroom");
        // Assigned after the constructor has opened the garage, so what hides the set is the
        // change to the menu or the frame after it.
        _rig.Game.GO_garage = set;

        _rig.Screens.SetScreen(Game.Flow.ScreenManager.ScreenType.Menu, true);
        _rig.Frame();

        Assert.False(set.ActiveSelf);
    }
}
