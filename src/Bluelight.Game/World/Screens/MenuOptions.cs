using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Ads;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World.Screens;

/// <summary>Gives a screen its ring of options: every button under the root, in the order they were built.</summary>
public static class MenuOptions
{
    /// <summary>A screen's ring, starting on <paramref name="start"/> (the first button when none).</summary>
    public static ScreenOptionHighlightHandler Attach(GameObject root, ScreenManager.ScreenType screen, ButtonHandler? start = null)
    {
        ScreenOptionHighlightHandler handler = root.AddComponent<ScreenOptionHighlightHandler>();
        handler.ScreenType = screen;

        // The settings rows come first, in the order of their table, then BACK.
        root.GetComponent<SettingsMenu>()?.AddRows(handler);
        var found = new List<ButtonHandler>();
        root.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            ButtonHandler b = found[i];
            handler.Buttons.Add(new ScreenButtons(b.GameObject.GetComponent<Image>(), b));
            if (b == start)
            {
                handler.StartingSelection = handler.Buttons.Count - 1;
            }
        }

        var answers = new List<ConsentButton>();
        root.GetComponentsInChildren(answers, includeInactive: true);
        for (int i = 0; i < answers.Count; i++)
        {
            ConsentButton answer = answers[i];
            handler.Buttons.Add(new ScreenButtons(answer.GameObject.GetComponent<Image>(), null) { OtherEvent = answer.Answer });
        }

        return handler;
    }

    /// <summary>A ring over the screens; <paramref name="back"/> is what the back key presses there (none keeps it open).</summary>
    public static ScreenOptionHighlightHandler Overlay(GameObject root, ButtonHandler? back, ScreenManager.ScreenType? over = null)
    {
        ScreenOptionHighlightHandler handler = Attach(root, over ?? ScreenManager.ScreenType.Menu);
        handler.IsOverlay = true;
        handler.OverlayNeedsScreen = over != null;
        handler.BackButton = back;
        return handler;
    }
}
