/*
 * Builds the one reusable popup and stores its parts in the MessagePopupManager, which is why
 * nothing is returned. Build creates the shade, panel, title and body, lets BuildTable add a
 * three-column table for longer content, then adds the Ok, Yes and No buttons. CaptionOf finds
 * each button's text so the wording can be changed later. Texts start empty, and both the
 * container and the table start inactive, so the manager has to fill and show what a message
 * needs.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The modal popup: one container with a title, a body and the Ok or Yes and No buttons.</summary>
public static class PopupLayer
{
    /// <summary>
    /// Overwrites the manager's references, so a second call would leave it pointing at the newer
    /// popup only.
    /// </summary>
    public static void Build(GameObject root, MessagePopupManager popup)
    {
        GameObject container = UiKit.Screen(root, "Popup");
        UiKit.Shade(container, "Shade", UiKit.Dim);
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(container, "Panel", centre, Vector2.Zero, new Vector2(680f, 360f), centre);
        GameObject p = panel.GameObject;

        // Nearly opaque: a popup's text must not share the panel with the menu's behind it.
        panel.Color = new Color(UiKit.PanelTop.R, UiKit.PanelTop.G, UiKit.PanelTop.B, 0.97f);
        panel.GradientColor = new Color(UiKit.PanelBottom.R, UiKit.PanelBottom.G, UiKit.PanelBottom.B, 0.98f);
        var top = new Vector2(0.5f, 1f);
        UiKit.Rule(p, "Accent", top, new Vector2(0f, -18f), new Vector2(90f, 5f), UiKit.PoliceBlue);
        popup.TXT_title = UiKit.Label(p, "Title", string.Empty, 32f, top, new Vector2(0f, -34f), new Vector2(620f, 48f), TextAnchor.MiddleCenter, bold: true);
        // The title stays on one line and shrinks when it is too long, while the body below wraps
        // first and may shrink too.
        popup.TXT_title.ShrinkToFit = true;
        popup.TXT_title.Wrap = false;
        popup.TXT_body = UiKit.Label(p, "Body", string.Empty, 22f, top, new Vector2(0f, -92f), new Vector2(610f, 170f), TextAnchor.MiddleCenter, color: UiKit.TextMuted);
        popup.TXT_body.Wrap = true;
        popup.TXT_body.ShrinkToFit = true;
        popup.PanelWidget = panel.GameObject.GetComponent<Widget>();
        popup.BodyWidget = popup.TXT_body.GameObject.GetComponent<Widget>();
        // These repeat the sizes given to the panel and the body above, as the normal layout;
        // change both places together. With TallExtra added, the panel comes to 1040 by 610 and
        // the body to 970 by 420, which matches the table's width of 970.
        popup.PanelSize = new Vector2(680f, 360f);
        popup.BodySize = new Vector2(610f, 170f);
        popup.TallExtra = new Vector2(360f, 250f);
        BuildTable(p, popup);

        var bottom = new Vector2(0.5f, 0f);
        // Ok and Yes send the same action, so confirming a one-button popup arrives as a yes. Ok
        // sits in the middle, 135 from each of the others, and all are 240 wide, so it overlaps
        // both by 105. Show either Ok alone or the pair.
        ButtonHandler ok = UiKit.Button(p, PopupMessageYesButton, "Ok", bottom, new Vector2(0f, 30f), new Vector2(240f, 62f), ButtonStyle.Primary);
        ButtonHandler yes = UiKit.Button(p, PopupMessageYesButton, "Yes", bottom, new Vector2(-135f, 30f), new Vector2(240f, 62f), ButtonStyle.Primary);
        ButtonHandler no = UiKit.Button(p, PopupMessageNoButton, "No", bottom, new Vector2(135f, 30f), new Vector2(240f, 62f));
        popup.Container = container;
        popup.OkContainer = ok.GameObject;
        popup.YesContainer = yes.GameObject;
        popup.NoContainer = no.GameObject;
        popup.TXT_okBT = CaptionOf(ok);
        popup.TXT_yesBT = CaptionOf(yes);
        popup.TXT_noBT = CaptionOf(no);
        container.SetActive(false);
    }

    // Three columns side by side (keys, in play, in menus); same size, no wrapping, so their lines stay in step.
    private static void BuildTable(GameObject panel, MessagePopupManager popup)
    {
        // The columns span 0 to 160, 185 to 555 and 580 to 970, so the gaps are 25 and the last
        // one ends exactly at the table's edge. The first is right-aligned, which puts the keys
        // next to their descriptions.
        Widget table = UiKit.Box(panel, "Table", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(970f, 400f));
        (float X, float Width, TextAnchor Align)[] columns =
        {
            (0f, 160f, TextAnchor.UpperRight),
            (185f, 370f, TextAnchor.UpperLeft),
            (580f, 390f, TextAnchor.UpperLeft),
        };
        popup.TXT_tableColumns = new Text?[columns.Length];
        for (int i = 0; i < columns.Length; i++)
        {
            Text column = UiKit.Label(table.GameObject, "Column" + i, string.Empty, 21f, new Vector2(0f, 1f), new Vector2(columns[i].X, 0f),
                new Vector2(columns[i].Width, 400f), columns[i].Align, color: i == 0 ? UiKit.TextMain : UiKit.TextMuted, pivot: new Vector2(0f, 1f));
            // Wrapping or shrinking in one column alone would break the match between rows, so
            // text that is too long must be shortened by whoever writes it.
            column.Wrap = false;
            column.ShrinkToFit = false;
            column.LineSpacing = 1.25f;
            popup.TXT_tableColumns[i] = column;
        }

        popup.TableContainer = table.GameObject;
        // The table has its own switch, so it stays hidden when the container is activated for a
        // plain message.
        table.GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives null when the button has no child called Caption or that child has no Text, so callers
    /// must accept a missing caption.
    /// </summary>
    internal static Text? CaptionOf(ButtonHandler button) => button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
}
