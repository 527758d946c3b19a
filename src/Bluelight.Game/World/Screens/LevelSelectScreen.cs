/*
 * Builds the map choice as two large cards and a back button. Build passes MapCard the start
 * action, the name from MapCatalog, a description and two colours for each map. MapCard turns a
 * normal UiKit button into a card by moving its caption and adding a small skyline picture and the
 * description. The first card and the back button are handed out; the second card works through
 * its action alone.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The choice between the two maps.</summary>
public static class LevelSelectScreen
{
    public static GameObject Build(GameObject root, out ButtonHandler first, out ButtonHandler back)
    {
        GameObject screen = UiKit.Screen(root, "LevelSelectScreen");
        var top = new Vector2(0.5f, 1f);
        UiKit.LightBar(screen, "LightBar", top, new Vector2(0f, -56f), new Vector2(180f, 10f));
        UiKit.Label(screen, "Title", "CHOOSE YOUR PATROL AREA", 46f, top, new Vector2(0f, -80f), new Vector2(1000f, 60f), TextAnchor.MiddleCenter, bold: true);

        // The catalogue counts maps from 0 and the actions from 1, so StartGameMap1 goes with
        // Name(0) and StartGameMap2 with Name(1). Keep each pair together, or a card will name one
        // map and start the other.
        first = MapCard(screen, StartGameMap1, MapCatalog.Name(0), "Downtown towers, quiet neighbourhoods, a river with bridges. Drive off one edge and come back on the other.",
            -250f, new Color(0.2f, 0.34f, 0.6f), new Color(0.55f, 0.6f, 0.7f));
        MapCard(screen, StartGameMap2, MapCatalog.Name(1), "A coastal town with a highway loop, hills, beaches and a busy harbour.",
            250f, new Color(0.12f, 0.45f, 0.55f), new Color(0.85f, 0.78f, 0.55f));

        back = UiKit.Button(screen, GoMainMenu, "BACK", new Vector2(0f, 0f), new Vector2(60f, 40f), new Vector2(220f, 60f), objectName: "GoMainMenu");
        return screen;
    }

    private static ButtonHandler MapCard(GameObject parent, ButtonHandler.ButtonType action, string name, string description, float x, Color sky, Color land)
    {
        var centre = new Vector2(0.5f, 0.5f);
        ButtonHandler card = UiKit.Button(parent, action, name.ToUpperInvariant(), centre, new Vector2(x, -30f), new Vector2(440f, 380f), ButtonStyle.Normal, centre, fontSize: 34f);
        Widget caption = card.Transform.Find("Caption")!.GameObject.GetComponent<Widget>()!;
        // Confines the caption to the band between the picture at the top and the description at
        // the bottom; changing the height of either means changing these insets.
        caption.Stretch(16f, 112f, 16f, 206f);

        // A little picture of the area: its colours as a horizon.
        Widget picture = UiKit.Box(card.GameObject, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(404f, 160f));
        Image pic = picture.GameObject.AddComponent<Image>();
        pic.Shape = ImageShape.RoundedRectangle;
        pic.CornerRadius = 10f;
        pic.Color = sky;
        pic.UseGradient = true;
        pic.GradientColor = land;
        for (int i = 0; i < 6; i++)
        {
            // Gives uneven but repeatable building heights without a random source. For i from 0
            // to 5 the remainders are 0, 37, 4, 41, 8 and 45, so the blocks are 30, 67, 34, 71, 38
            // and 75 high, well within the picture's 160.
            float h = 30f + ((i * 37) % 70);
            // Blocks are 40 wide and 62 apart, which leaves 22 between them; the last is placed at
            // 24 + 5 * 62 = 334 in a picture 404 wide, so a seventh would not fit.
            Widget block = UiKit.Box(picture.GameObject, "Block" + i, new Vector2(0f, 0f), new Vector2(24f + (i * 62f), 0f), new Vector2(40f, h));
            Image b = block.GameObject.AddComponent<Image>();
            b.Color = new Color(0.06f, 0.08f, 0.14f, 0.75f);
        }

        UiKit.Label(card.GameObject, "Description", description, 20f, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(400f, 90f),
            TextAnchor.MiddleCenter, color: UiKit.TextMuted).Wrap = true;
        return card;
    }
}
