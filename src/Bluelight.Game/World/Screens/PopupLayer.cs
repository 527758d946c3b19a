using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The modal popup: one container with a title, a body and the Ok or Yes and No buttons.</summary>
public static class PopupLayer
{
    public static void Build(GameObject root, MessagePopupManager popup)
    {
        GameObject container = UiKit.Screen(root, "Popup");
        UiKit.Shade(container, "Shade", UiKit.Dim);
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(container, "Panel", centre, Vector2.Zero, new Vector2(680f, 360f), centre);
        GameObject p = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        UiKit.Rule(p, "Accent", top, new Vector2(0f, -18f), new Vector2(90f, 5f), UiKit.PoliceBlue);
        popup.TXT_title = UiKit.Label(p, "Title", string.Empty, 32f, top, new Vector2(0f, -34f), new Vector2(620f, 48f), TextAnchor.MiddleCenter, bold: true);
        popup.TXT_title.ShrinkToFit = true;
        popup.TXT_title.Wrap = false;
        popup.TXT_body = UiKit.Label(p, "Body", string.Empty, 22f, top, new Vector2(0f, -92f), new Vector2(610f, 170f), TextAnchor.MiddleCenter, color: UiKit.TextMuted);
        popup.TXT_body.Wrap = true;
        popup.TXT_body.ShrinkToFit = true;
        popup.PanelWidget = panel.GameObject.GetComponent<Widget>();
        popup.BodyWidget = popup.TXT_body.GameObject.GetComponent<Widget>();
        popup.PanelSize = new Vector2(680f, 360f);
        popup.BodySize = new Vector2(610f, 170f);

        var bottom = new Vector2(0.5f, 0f);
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

    internal static Text? CaptionOf(ButtonHandler button) => button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
}
