/*
 * Writes the "rating" object and the "openedUrls" array into the JSON object that the caller has
 * open. Both keys are present even without a prompt or a headless platform, holding defaults or an
 * empty array.
 */
using System.Text.Json;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;
using Bluelight.Game.Services.Rating;

namespace Bluelight.Game.Diagnostics;

/// <summary>The rating prompt's part of the state dump, and the links opened so far.</summary>
public static class RatingDump
{
    public static void Write(Utf8JsonWriter w, Scene scene)
    {
        RatingPopupManager? r = RatingPopupManager.instance;
        if (r != null && r.Scene != scene)
        {
            // The static instance may belong to another scene; dropping it makes the fields below
            // fall back to their defaults.
            r = null;
        }

        w.WriteStartObject("rating");
        w.WriteBoolean("visible", r?.isVisible ?? false);
        w.WriteNumber("stars", r?.activeSelectedRateStars ?? 0);
        w.WriteString("caption", r?.Caption ?? string.Empty);
        w.WriteBoolean("waiting", r?.isWaitingToShowAndroidRatePrompt ?? false);
        w.WriteEndObject();

        w.WriteStartArray("openedUrls");
        // HeadlessPlatform is the type that records opened addresses; other platforms leave the
        // array empty.
        if (scene.Platform is HeadlessPlatform headless)
        {
            foreach (string url in headless.OpenedUrls)
            {
                w.WriteStringValue(url);
            }
        }

        w.WriteEndArray();
    }
}
