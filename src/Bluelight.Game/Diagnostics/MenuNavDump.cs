using System.Text.Json;
using Bluelight.Engine.Scene;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Diagnostics;

/// <summary>The menu highlight's part of the state dump: the ring that acts now and where its highlight is.</summary>
public static class MenuNavDump
{
    public static void Write(Utf8JsonWriter w, Scene scene)
    {
        ScreenOptionHighlightHandler? h = ScreenOptionHighlightHandler.ActingIn(scene);
        w.WriteStartObject("menuNav");
        w.WriteString("screen", h == null ? string.Empty : h.IsPopupMessage ? "Popup" : h.IsOverlay ? h.GameObject.Name : h.ScreenType.ToString());
        w.WriteNumber("selectedId", h?.SelectedID ?? -1);
        w.WriteString("highlighted", h?.HighlightedName ?? string.Empty);
        w.WriteBoolean("isSetup", h?.IsSetup ?? false);
        w.WriteEndObject();
    }
}
