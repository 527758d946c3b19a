using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// Fills the loading bar over the level entry's wait, on real time (the game may be paused), and no further
/// than the map being entered is built. The screen is opaque, so the world is not drawn under it.
/// </summary>
public class LoadingProgress : Behaviour
{
    public Image? Fill;

    /// <summary>Seconds the bar takes to fill; the entry waits a second and a few frames.</summary>
    public float Seconds = 1.15f;

    private double _shownAt;

    protected override void OnEnable()
    {
        RenderSettings.Of(Scene).WorldCovered = true;
        _shownAt = Time.UnscaledTimeD;
        if (Fill != null)
        {
            Fill.FillAmount = 0f;
        }
    }

    protected override void OnDisable() => RenderSettings.Of(Scene).WorldCovered = false;

    protected override void Update()
    {
        if (Fill == null)
        {
            return;
        }

        float t = Seconds > 0f ? (float)((Time.UnscaledTimeD - _shownAt) / Seconds) : 1f;

        // Eased so it starts quick and settles, as loading bars do.
        t = Math.Clamp(t, 0f, 1f);
        float fill = 1f - ((1f - t) * (1f - t));
        if (ActiveMap() is LazyMapRoot map && !map.IsReady)
        {
            fill = MathF.Min(fill, 0.1f + (0.85f * map.Progress));
        }

        Fill.FillAmount = fill;
    }

    private static LazyMapRoot? ActiveMap()
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null || gm.ActiveMapID < 0 || gm.ActiveMapID >= gm.MapObjects.Count)
        {
            return null;
        }

        return gm.MapObjects[gm.ActiveMapID].GetComponent<LazyMapRoot>();
    }
}
