/*
 * Builds the patrol record panel, with the statistics text above a thin rule and the miles driven
 * below it. The caller chooses the anchor, position and pivot, so one builder serves different
 * menus. The statistics text is returned for others to fill, while the miles label is handed to
 * its own component.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Garage;

namespace Bluelight.Game.World.Screens;

/// <summary>The statistics dashboard panel of the main and the pause menu.</summary>
public static class Dashboard
{
    /// <summary>Builds the panel and returns its text, which the dashboard operations fill.</summary>
    public static Text Build(GameObject parent, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        Image panel = UiKit.Panel(parent, "Dashboard", anchor, position, new Vector2(440f, 330f), pivot);
        GameObject p = panel.GameObject;
        UiKit.Label(p, "Heading", "PATROL RECORD", 26f, new Vector2(0f, 1f), new Vector2(30f, -24f), new Vector2(380f, 36f), TextAnchor.MiddleLeft, bold: true);
        UiKit.Rule(p, "Rule", new Vector2(0f, 1f), new Vector2(30f, -66f), new Vector2(120f, 4f), UiKit.PoliceBlue);
        // Starts with the placeholder from MainMenuScreen, so the panel has something to show
        // before the statistics are written.
        Text text = UiKit.Label(p, "DashboardText", MainMenuScreen.EmptyDashboard, 23f, new Vector2(0f, 1f), new Vector2(30f, -90f), new Vector2(380f, 130f),
            TextAnchor.UpperLeft);
        text.Wrap = true;
        text.GameObject.AddComponent<DashboardRefresh>();

        UiKit.Rule(p, "MilesRule", new Vector2(0f, 0f), new Vector2(30f, 104f), new Vector2(380f, 1f), UiKit.PanelEdge);
        Text miles = UiKit.Label(p, "MilesLabel", string.Empty, 21f, new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(380f, 70f), TextAnchor.MiddleLeft);
        // The label starts empty, and DisplayMilesDriven receives it through SelfUILabel; without
        // that assignment the component has no reference to the text.
        miles.GameObject.AddComponent<DisplayMilesDriven>().SelfUILabel = miles;
        return text;
    }
}
