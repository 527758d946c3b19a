using System.Globalization;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Cameras;

/// <summary>The dashcam-style date and time caption on the in-game view.</summary>
public sealed class DisplayCameraTimeInfo : Behaviour
{
    public Text? SelfLabel;

    /// <summary>Where the time comes from; tests and replays pin it.</summary>
    public Func<DateTime> Clock = static () => DateTime.Now;

    private long _shownSecond = long.MinValue;

    protected override void Awake()
    {
        SelfLabel ??= GetComponent<Text>();
    }

    protected override void Update()
    {
        if (SelfLabel == null)
        {
            return;
        }

        DateTime now = Clock();
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == _shownSecond)
        {
            return; // the caption only changes once a second
        }

        _shownSecond = second;

        // Formatted in place: the caption costs one string a second.
        Span<char> buffer = stackalloc char[96];
        if (now.TryFormat(buffer, out int date, "dd/MM/yyyy", CultureInfo.CurrentCulture)
            && date < buffer.Length - 1)
        {
            buffer[date] = '\n';
            if (now.TryFormat(buffer[(date + 1)..], out int time, "T", CultureInfo.CurrentCulture))
            {
                SelfLabel.Value = new string(buffer[..(date + 1 + time)]);
                return;
            }
        }

        SelfLabel.Value = now.ToString("dd/MM/yyyy", CultureInfo.CurrentCulture) + "\n" + now.ToString("T", CultureInfo.CurrentCulture);
    }
}
