using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>Fills the loading bar over the level entry's wait, on real time (the game may be paused).</summary>
public class LoadingProgress : Behaviour
{
    public Image? Fill;

    /// <summary>Seconds the bar takes to fill; the entry waits a second and a few frames.</summary>
    public float Seconds = 1.15f;

    private double _shownAt;

    protected override void OnEnable()
    {
        _shownAt = Time.UnscaledTimeD;
        if (Fill != null)
        {
            Fill.FillAmount = 0f;
        }
    }

    protected override void Update()
    {
        if (Fill == null)
        {
            return;
        }

        float t = Seconds > 0f ? (float)((Time.UnscaledTimeD - _shownAt) / Seconds) : 1f;

        // Eased so it starts quick and settles, as loading bars do.
        t = Math.Clamp(t, 0f, 1f);
        Fill.FillAmount = 1f - ((1f - t) * (1f - t));
    }
}
