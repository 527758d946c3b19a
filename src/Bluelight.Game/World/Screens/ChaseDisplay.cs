/*
 * Builds the chase panel in code and returns the parts that change during a chase as a
 * ChaseDisplayView. Build lays out banner, two readouts, health bar and dial from left to right,
 * then hides the whole screen, so the caller has to activate Root to show it. No values are
 * updated here: the texts start empty, the bar full and the arrow upright.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The chase display across the top of the screen: pursuit banner, time left, distance to the runner, the
/// runner's health bar and a dial whose arrow points at the runner.
/// </summary>
public static class ChaseDisplay
{
    public static readonly Vector2 PanelSize = new(680f, 124f);

    public static ChaseDisplayView Build(GameObject root)
    {
        GameObject ui = UiKit.Screen(root, "ChaseUI");
        // Between the speed panel and the RESET, CAM and pause buttons, a little left of centre where the gap is.
        Image panel = UiKit.Panel(ui, "ChasePanel", new Vector2(0.5f, 1f), new Vector2(-10f, -14f), PanelSize, new Vector2(0.5f, 1f));
        panel.Color = TerminalKit.WindowColour;
        panel.GradientColor = TerminalKit.WindowBottom;
        panel.OutlineColor = new Color(0.93f, 0.18f, 0.22f, 0.75f);
        panel.OutlineWidth = 2f;
        GameObject p = panel.GameObject;
        // Serves as both anchor and pivot, so offsets run from the panel's top left corner to each
        // part's own top left, with y negative going down.
        var tl = new Vector2(0f, 1f);

        UiKit.LightBar(p, "LightBar", tl, new Vector2(22f, -20f), new Vector2(132f, 10f), tl);
        UiKit.Label(p, "Banner", "PURSUIT", 30f, tl, new Vector2(22f, -36f), new Vector2(150f, 40f), TextAnchor.MiddleLeft, bold: true,
            color: UiKit.PoliceRed, pivot: tl);
        UiKit.Label(p, "BannerSub", "SUSPECT FLEEING", 14f, tl, new Vector2(22f, -76f), new Vector2(150f, 22f), TextAnchor.MiddleLeft, bold: true,
            color: UiKit.TextMuted, pivot: tl);

        // Readouts are 150 wide: this one ends at 336, and the next starts at 350.
        Text timer = Readout(p, "TIME LEFT", "TXT_ChaseTimer", 186f);
        Text distance = Readout(p, "DISTANCE", "TXT_ChaseDistance", 350f);

        UiKit.Label(p, "HealthCaption", "SUSPECT VEHICLE", 14f, tl, new Vector2(186f, -94f), new Vector2(150f, 20f), TextAnchor.MiddleLeft, bold: true,
            color: TerminalKit.Heading, pivot: tl);
        // Starts where the caption ends (186 + 150) and stops at 546, 16 short of the dial, whose
        // left edge is 680 - 22 - 96 = 562.
        Widget bar = UiKit.Box(p, "SLD_RunnerHP", tl, new Vector2(336f, -96f), new Vector2(210f, 16f), tl);
        Slider health = bar.GameObject.AddComponent<Slider>();
        health.Color = new Color(0.12f, 0.05f, 0.07f, 1f);
        health.FillColor = UiKit.PoliceRed;
        health.CornerRadius = 8f;
        health.FillInset = 2f;
        health.MinValue = 0f;
        // The bar's scale is fixed at 0 to 100, so health counted in another range must be
        // converted before it is assigned.
        health.MaxValue = 100f;
        health.Value = 100f;

        // The dial: a ring with the arrow turning inside.
        Widget dial = UiKit.Box(p, "Dial", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(96f, 96f), new Vector2(1f, 0.5f));
        Image ring = dial.GameObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = new Color(0.06f, 0.09f, 0.16f, 1f);
        ring.OutlineColor = TerminalKit.Edge;
        ring.OutlineWidth = 3f;
        // Marks the top of the ring, where the arrow points when its object has no turn.
        UiKit.Rule(dial.GameObject, "Ahead", new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(4f, 10f), TerminalKit.Heading, new Vector2(0.5f, 1f));
        Widget arrowBox = UiKit.Box(dial.GameObject, "NavigationArrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
        Image arrowImg = arrowBox.GameObject.AddComponent<Image>();
        ChaseArrow arrow = arrowBox.GameObject.AddComponent<ChaseArrow>();
        // Target has to be set before Refresh, which hands it the arrow's texture. Calling Refresh
        // now paints the first picture without waiting for a LateUpdate.
        arrow.Target = arrowImg;
        arrow.Refresh();

        ui.SetActive(false);
        // The arrow is returned as its object because ChaseArrow reads that object's local
        // rotation: turning it is what moves the picture.
        return new ChaseDisplayView(ui, timer, distance, health, arrowBox.GameObject);
    }

    /// <summary>
    /// Puts a small caption over a large value at the same x and returns only the value's text. The
    /// caption takes y -14 to -34, and the value begins right there.
    /// </summary>
    private static Text Readout(GameObject panel, string caption, string name, float x)
    {
        var tl = new Vector2(0f, 1f);
        UiKit.Label(panel, name + "Caption", caption, 14f, tl, new Vector2(x, -14f), new Vector2(150f, 20f), TextAnchor.MiddleLeft, bold: true,
            color: TerminalKit.Heading, pivot: tl);
        return UiKit.Label(panel, name, string.Empty, 38f, tl, new Vector2(x, -34f), new Vector2(150f, 48f), TextAnchor.MiddleLeft, bold: true,
            color: UiKit.TextMain, pivot: tl);
    }
}
