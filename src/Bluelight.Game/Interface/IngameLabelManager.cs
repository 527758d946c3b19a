/*
 * Feeds the speed and siren labels through the game manager, which owns the text fields. Update
 * refreshes a label each frame while the in-game screen is up, unless its manual flag is set; a
 * label set to manual changes only when other code calls UpdateLabel. The text builders are static
 * and use no instance state.
 */
using System.Globalization;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Interface;

/// <summary>Keeps the speed and siren labels of the in-game overlay up to date.</summary>
public class IngameLabelManager : Behaviour
{
    public enum LabelType
    {
        Speed = 0,
        Siren = 1,
    }

    [ThreadStatic]
    private static IngameLabelManager? s_instance;

    // Speeds are whole miles per hour; caching the texts keeps the per-frame rewrite free of allocation.
    private static readonly string[] SpeedTexts = BuildSpeedTexts(400);

    public bool SpeedLabelManualUpdate;

    /// <summary>
    /// On by default, unlike the speed flag, so the siren label is not rewritten each frame.
    /// </summary>
    public bool SirenLabelManualUpdate = true;

    public static IngameLabelManager? Instance => s_instance;

    protected override void Awake()
    {
        // Takes over only from a manager that is missing, destroyed or from another scene.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Update()
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens == null || !screens.IsIngame())
        {
            return;
        }

        if (!SpeedLabelManualUpdate)
        {
            UpdateLabel(LabelType.Speed);
        }

        if (!SirenLabelManualUpdate)
        {
            UpdateLabel(LabelType.Siren);
        }
    }

    public void UpdateLabel(LabelType Label)
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }

        switch (Label)
        {
            case LabelType.Speed:
                // Without a vehicle manager the label reads "0 MPH" and does not keep the last
                // speed.
                gm.SetSpeedLabel(SpeedText(gm.VehMG?.GetSpeed() ?? 0f));
                break;
            case LabelType.Siren:
                gm.SetSirenLabel(SirenText(gm.VehMG?.ActiveSirenName ?? "None"));
                break;
        }
    }

    /// <summary>The absolute speed rounded to a whole number, followed by " MPH".</summary>
    public static string SpeedText(float mph)
    {
        float a = MathF.Abs(mph);
        // NaN and infinity have no meaningful int value, so they are shown as 0 before the cast.
        if (!float.IsFinite(a))
        {
            a = 0f;
        }

        // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. A reverse speed of -12.6
        // shows as "13 MPH".
        int rounded = (int)MathF.Round(a, MidpointRounding.ToEven);
        // The table holds 0 to 399; from 400 upwards a new string is built on each call.
        return rounded < SpeedTexts.Length ? SpeedTexts[rounded] : rounded.ToString(CultureInfo.InvariantCulture) + " MPH";
    }

    public static string SirenText(string sirenName) => sirenName switch
    {
        "None" => "NONE",
        "Stinger" => "STINGER",
        "Wail" => "WAIL",
        "Yelp" => "YELP",
        _ => sirenName.ToUpperInvariant(),
    };

    /// <summary>
    /// The index is the speed itself, so the table must start at 0 and have no gaps.
    /// </summary>
    private static string[] BuildSpeedTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " MPH";
        }

        return texts;
    }
}
