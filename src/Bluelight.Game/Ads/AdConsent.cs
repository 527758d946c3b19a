using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Ads;

/// <summary>
/// The advertising-consent question asked at first start. A yes is remembered; a no is not, so the
/// question comes back at the next start. Either answer leads on to the main menu.
/// </summary>
public class AdConsent : Behaviour
{
    /// <summary>1 once the player has agreed to personalised advertising.</summary>
    public const string GrantedKey = "personalisation_granted";

    public void Answer(bool granted)
    {
        if (granted)
        {
            PlayerPrefs.SetInt(GrantedKey, 1);
            PlayerPrefs.Save();
        }

        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Menu, true);
    }
}
