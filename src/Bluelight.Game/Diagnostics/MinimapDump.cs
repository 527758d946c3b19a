/*
 * Writes the "minimap" object of the state dump through Write, which the caller must enter while a
 * JSON object is open, because a named property is written first. A null controller still produces
 * the flags, the blip counts and the blip list, filled with defaults. The picture group appears
 * when map, layer and picture are all present. Pair and Round keep the numbers short so that dumps
 * can be compared as text.
 */
using System.Numerics;
using System.Text.Json;
using Bluelight.Game.Interface.Minimap;

namespace Bluelight.Game.Diagnostics;

/// <summary>The maps' part of the state dump: what is shown, where the ground lies under it, and the blips.</summary>
public static class MinimapDump
{
    public static void Write(Utf8JsonWriter w, MinimapController? map)
    {
        w.WriteStartObject("minimap");
        w.WriteBoolean("enabled", map?.IsEnabled ?? false);
        w.WriteBoolean("visible", map?.IsCornerShown ?? false);
        w.WriteBoolean("fullScreen", map?.IsFullMapOpen ?? false);
        w.WriteNumber("map", map?.MapId ?? -1);
        w.WriteNumber("radiusMetres", MinimapController.CornerRadiusMetres);
        MinimapLayer? layer = map?.ShownLayer;
        MinimapPicture? picture = map?.LastPicture;
        // These keys are left out, not defaulted, when one of the three is missing, so a reader
        // has to test for them.
        if (map != null && layer != null && picture != null)
        {
            MinimapProjection p = map.LastProjection;
            w.WriteNumber("heading", Round(p.Heading));
            w.WriteNumber("unitsPerMetre", Round(p.UnitsPerMetre));
            // The ground plane is X and Z; the height is dropped.
            Pair(w, "centre", new Vector2(p.Centre.X, p.Centre.Z));
            Pair(w, "uvCentre", new Vector2(layer.Map.UvRect.Center.X, layer.Map.UvRect.Center.Y));
            w.WriteNumber("uvRotation", Round(layer.Map.UvRotation));
            w.WriteStartObject("picture");
            w.WriteString("name", picture.Texture.Name);
            w.WriteNumber("pixels", picture.Frame.Pixels);
            w.WriteNumber("metresPerPixel", Round(picture.Frame.Extent / picture.Frame.Pixels));
            w.WriteBoolean("repeat", picture.Texture.Repeat);
            w.WriteNumber("triangles", picture.Texture.TriangleCount);
            w.WriteEndObject();
        }

        w.WriteStartObject("blips");
        w.WriteNumber("scanned", layer?.Count(MinimapBlipKind.Scanned) ?? 0);
        w.WriteNumber("offenders", layer?.Count(MinimapBlipKind.Offender) ?? 0);
        w.WriteNumber("stopped", layer?.Count(MinimapBlipKind.Stopped) ?? 0);
        w.WriteNumber("runner", layer?.Count(MinimapBlipKind.Runner) ?? 0);
        w.WriteEndObject();
        w.WriteNumber("routeDots", layer?.DotsShown ?? 0);
        w.WriteStartArray("blipList");
        // The null test sits in the loop condition so that "blipList" is still written, as an
        // empty array, without a layer.
        for (int i = 0; layer != null && i < layer.BlipsShown; i++)
        {
            (int car, MinimapBlipKind kind, Vector2 at) = layer.BlipAt(i);
            w.WriteStartObject();
            w.WriteNumber("car", car);
            w.WriteString("kind", kind.ToString());
            Pair(w, "at", at);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Pair(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteEndArray();
    }

    /// <summary>
    /// Floats widen to double before rounding, so 0.1f is written as 0.1 and not 0.10000000149. NaN
    /// and infinity pass through, and Utf8JsonWriter throws on them.
    /// </summary>
    private static double Round(double v) => Math.Round(v, 4);
}
