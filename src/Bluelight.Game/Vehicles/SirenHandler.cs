using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Flashes a police vehicle's siren lights. Each light runs its own cycle: dark for its start time, lit
/// for its end time, dark for its wait time, then again; different start times give the alternating
/// pattern. A light is a flare object (lamp mesh and point light) switched on and off as a whole.
/// </summary>
public class SirenHandler : Behaviour
{
    public bool SirenActive;

    public List<GameObject> SirenLights = new();

    /// <summary>Per light: time into its cycle at which it lights up, seconds.</summary>
    public List<float> SirenTimingsStart = new();

    /// <summary>Per light: how long it stays lit, seconds.</summary>
    public List<float> SirenTimingsEnd = new();

    /// <summary>Per light: dark time after it goes out before the cycle restarts, seconds.</summary>
    public List<float> SirenTimingsWait = new();

    /// <summary>Per light: time elapsed in its current cycle, seconds.</summary>
    public List<float> SirenCounters = new();

    private bool _reportedTimingGap;

    protected override void Awake()
    {
        for (int i = 0; i < SirenLights.Count; i++)
        {
            SirenCounters.Add(0f);
        }
    }

    /// <summary>Starts or stops the flashing. Switching on resumes each light where its cycle stopped.</summary>
    public void SetSirenState(bool Active)
    {
        SirenActive = Active;
        if (!Active)
        {
            for (int i = 0; i < SirenLights.Count; i++)
            {
                SetLight(SirenLights[i], false);
            }
        }
    }

    protected override void Update()
    {
        if (!SirenActive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < SirenLights.Count; i++)
        {
            if (i >= SirenTimingsStart.Count || i >= SirenTimingsEnd.Count || i >= SirenTimingsWait.Count)
            {
                // A light without timings stays dark rather than stopping the others.
                if (!_reportedTimingGap)
                {
                    _reportedTimingGap = true;
                    Debug.LogWarning("Siren light " + i + " has no timings; it stays dark.");
                }

                continue;
            }

            while (SirenCounters.Count <= i)
            {
                SirenCounters.Add(0f);
            }

            float s = SirenTimingsStart[i], e = SirenTimingsEnd[i], w = SirenTimingsWait[i];
            float c = SirenCounters[i];
            c = c >= s + e + w ? 0f : c + dt;
            SirenCounters[i] = c;
            SetLight(SirenLights[i], s <= c && c <= s + e);
        }
    }

    private static void SetLight(GameObject? light, bool on)
    {
        if (light != null && light.ActiveSelf != on)
        {
            light.SetActive(on);
        }
    }
}
