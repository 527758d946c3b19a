using System.Globalization;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Flow.Garage;

/// <summary>Writes the total and this session's miles into the label on its object whenever it is shown.</summary>
public class DisplayMilesDriven : Behaviour
{
    public Text? SelfUILabel;

    protected override void Awake()
    {
        SelfUILabel ??= GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        if (SelfUILabel == null)
        {
            return;
        }

        VehicleManager? vehicles = VehicleManager.Instance;
        float total = vehicles?.TotalDriveDistance ?? 0f;
        float session = vehicles?.TotalDriveDistanceSession ?? 0f;
        SelfUILabel.Value = Compose(total, session);
    }

    /// <summary>The label's text for <paramref name="total"/> and <paramref name="session"/> miles.</summary>
    // The miles are rounded to hundredths first: the general format of a raw float shows nine digits.
    public static string Compose(float total, float session)
        => "[FFEE00][b]" + Hundredths(total) + "[/b][-] total miles driven\n[sup][FFBB00]"
            + Hundredths(session) + "[-] this session[/sup]";

    private static string Hundredths(float miles)
        => (float.IsFinite(miles) ? Math.Round(miles, 2) : 0.0).ToString(CultureInfo.CurrentCulture);
}
