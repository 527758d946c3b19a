/*
 * Builds the notice as a pill that starts hidden, then gives the presenter its object and a setter
 * for its caption.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Services;

namespace Bluelight.Game.World.Screens;

/// <summary>The short on-screen notice near the bottom of the screen.</summary>
public static class ToastLayer
{
    public static void Build(GameObject root, ToastPresenter toast)
    {
        Widget box = UiKit.Box(root, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(760f, 56f));
        Image pill = box.GameObject.AddComponent<Image>();
        pill.Shape = ImageShape.RoundedRectangle;
        // Half the box height of 56, so both ends are full half circles; change the two together.
        pill.CornerRadius = 28f;
        pill.Color = new Color(0.08f, 0.1f, 0.16f, 0.92f);
        pill.OutlineColor = new Color(0.55f, 0.7f, 1f, 0.45f);
        pill.OutlineWidth = 1.5f;
        Text text = UiKit.FillLabel(box.GameObject, "Caption", string.Empty, 22f, TextAnchor.MiddleCenter, margin: 12f);
        text.ShrinkToFit = true;
        text.Wrap = false;
        toast.GO_Toast = box.GameObject;
        // The lambda captures the label, so the presenter can change the words without holding the
        // Text itself.
        toast.TextSetter = s => text.Value = s;
        box.GameObject.SetActive(false);
    }
}
