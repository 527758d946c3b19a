/*
 * Builds the garage screen as a title, a panel holding a fixed message and a back button, with no
 * vehicles to choose from.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The vehicle selection (the garage); its vehicle row comes with the patrol fleet.</summary>
public static class VehicleSelectScreen
{
    /// <summary>
    /// Returns the screen's root and hands out the back button's handler separately, so the caller
    /// needn't search for it by name.
    /// </summary>
    public static GameObject Build(GameObject root, out ButtonHandler back)
    {
        GameObject screen = UiKit.Screen(root, "VehicleSelectScreen");
        var top = new Vector2(0.5f, 1f);
        // Offsets are measured from the top edge, so negative values go down; the bar at -56 sits
        // above the title at -80.
        UiKit.LightBar(screen, "LightBar", top, new Vector2(0f, -56f), new Vector2(180f, 10f));
        UiKit.Label(screen, "Title", "GARAGE", 48f, top, new Vector2(0f, -80f), new Vector2(900f, 60f), TextAnchor.MiddleCenter, bold: true);
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(screen, "Panel", centre, new Vector2(0f, -10f), new Vector2(640f, 220f), centre);
        UiKit.FillLabel(panel.GameObject, "Message", "The garage doors are still shut.\nYour patrol car is waiting out on the street.", 26f, TextAnchor.MiddleCenter, margin: 24f);
        back = UiKit.Button(screen, GoMainMenu, "BACK", new Vector2(0f, 0f), new Vector2(60f, 40f), new Vector2(220f, 60f));
        return screen;
    }
}
