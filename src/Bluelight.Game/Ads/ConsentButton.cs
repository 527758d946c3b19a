using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Ads;

/// <summary>One answer of the consent question; its object is ConsentYes or ConsentNo.</summary>
public class ConsentButton : Behaviour, IPointerClickHandler
{
    public AdConsent? Consent;

    public bool Grants;

    public void OnPointerClick(PointerEventData eventData) => Answer();

    public void Answer() => Consent?.Answer(Grants);
}
