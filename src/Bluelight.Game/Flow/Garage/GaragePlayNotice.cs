using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Flow.Garage;

/// <summary>
/// Takes the garage play button's tap while the chosen vehicle cannot be driven yet (the motorbikes):
/// the button's own action is switched off and this tells the player instead of entering a map.
/// </summary>
public class GaragePlayNotice : Behaviour, IPointerClickHandler
{
    public const string Title = "Still in the workshop!";

    public string VehicleName = string.Empty;

    /// <summary>The popup body for <paramref name="vehicleName"/>.</summary>
    public static string Body(string vehicleName)
        => "The " + vehicleName + " is still being fitted out for patrol.\nChoose a patrol car to hit the streets.";

    public void OnPointerClick(PointerEventData eventData) => Show();

    /// <summary>Shows the notice (also for a controller's selection).</summary>
    public void Show() => MessagePopupManager.Instance?.ShowMessage(Title, Body(VehicleName));
}
