/*
 * Builds the overlay's widgets once and hands them to the two managers that run it: the container
 * and skip button go to ClickLockManager, the message text to GameManager. Both managers must
 * exist before Build is called.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The busy overlay: a full-screen shade that takes every tap, a message and a late skip button.</summary>
public static class ClickLockLayer
{
    public static void Build(GameObject root, ClickLockManager clickLock, GameManager game)
    {
        GameObject container = UiKit.Screen(root, "ClickLock");
        UiKit.Shade(container, "Shade", new Color(0.01f, 0.02f, 0.05f, 0.8f));
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.LightBar(container, "LightBar", centre, new Vector2(0f, 60f), new Vector2(160f, 10f), centre);
        // The message belongs to GameManager, so showing the container alone brings up an empty
        // text until one is set there.
        game.TXT_clickLockCenter = UiKit.Label(container, "Message", string.Empty, 40f, centre, Vector2.Zero, new Vector2(1000f, 70f), TextAnchor.MiddleCenter,
            bold: true, pivot: centre);
        ButtonHandler skip = UiKit.Button(container, SkipClickLock, "SKIP", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(220f, 60f));
        clickLock.container = container;
        clickLock.skipOverlay = skip.GameObject;
        // Switched off on its own as well as with the container, so activating the container does
        // not yet reveal the button; skipOverlay has to be activated separately.
        skip.GameObject.SetActive(false);
        container.SetActive(false);
    }
}
