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
    public static string Compose(float total, float session)
        => "[FFEE00][b]" + total.ToString(CultureInfo.CurrentCulture) + "[/b][-] total miles driven\n[sup][FFBB00]"
            + session.ToString(CultureInfo.CurrentCulture) + "[-] this session[/sup]";
}
