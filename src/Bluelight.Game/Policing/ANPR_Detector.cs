using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World;

namespace Bluelight.Game.Policing;

/// <summary>
/// The scanner's volume ahead of a police vehicle: lights up the cards of the cars inside it while the
/// scanner is on, and asks the nearest of them to pull over when the siren calls.
/// </summary>
public class ANPR_Detector : Behaviour
{
    public List<GameObject> AffectedTrafficCarANPR = new();
    public GameObject? nearestAffectedCarANPR;
    public ANPRManager? AMG;

    private Collider? _volume;

    protected override void Awake()
    {
        AMG = ANPRManager.Instance;
        _volume = GetComponent<Collider>();
        SetScanning(false);
    }

    /// <summary>
    /// The volume is only in the world while the scanner is on: off, it would pair with every passing card for
    /// nothing. Switched on, the cards already inside are found at the next physics step.
    /// </summary>
    public void SetScanning(bool on)
    {
        if (_volume != null)
        {
            _volume.Enabled = on;
        }
    }

    protected override void OnEnable()
    {
        ClearANPRCache();
        AMG ??= ANPRManager.Instance;
        AMG?.ANPRDetectorReceiver(this);
    }

    protected override void OnDisable() => ClearANPRCache();

    protected override void OnTriggerStay(Collider other)
    {
        ANPRManager? amg = AMG;
        if (amg == null || !amg.isANPR_On || amg.isActiveChase)
        {
            return;
        }

        GameObject card = other.GameObject;
        if (card.Layer == GameLayers.ScannerCards && !AffectedTrafficCarANPR.Contains(card))
        {
            AffectedListControl(card, true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        GameObject card = other.GameObject;
        if (AffectedTrafficCarANPR.Contains(card))
        {
            AffectedListControl(card, false);
        }
    }

    public void AffectedListControl(GameObject targetANPR, bool isAdd)
    {
        GameObject? board = Board(targetANPR);
        if (isAdd)
        {
            board?.SetActive(true);
            AffectedTrafficCarANPR.Add(targetANPR);
        }
        else
        {
            board?.SetActive(false);
            AffectedTrafficCarANPR.Remove(targetANPR);
            if (nearestAffectedCarANPR == targetANPR)
            {
                nearestAffectedCarANPR = null;
            }
        }
    }

    public void ClearANPRCache()
    {
        if (AffectedTrafficCarANPR.Count == 0)
        {
            return;
        }

        for (int i = 0; i < AffectedTrafficCarANPR.Count; i++)
        {
            Board(AffectedTrafficCarANPR[i])?.SetActive(false);
        }

        AffectedTrafficCarANPR.Clear();
        nearestAffectedCarANPR = null;
    }

    /// <summary>Asks the nearest listed car to pull over; on equal distances the earliest listed wins.</summary>
    public void TryPullover()
    {
        DropDeadCards();
        if (AffectedTrafficCarANPR.Count == 0)
        {
            return;
        }

        WorldWrap wrap = WorldWrap.Of(Scene);
        System.Numerics.Vector3 here = Transform.Position;
        GameObject chosen = AffectedTrafficCarANPR[0];
        float best = wrap.Distance(here, chosen.Transform.Position);
        for (int i = 1; i < AffectedTrafficCarANPR.Count; i++)
        {
            float d = wrap.Distance(here, AffectedTrafficCarANPR[i].Transform.Position);
            if (d < best)
            {
                best = d;
                chosen = AffectedTrafficCarANPR[i];
            }
        }

        nearestAffectedCarANPR = chosen;
        TrafficCarPrefs? prefs = chosen.Transform.Parent?.GameObject.GetComponent<TrafficCarPrefs>();
        prefs?.PullOverRequested();
    }

    /// <summary>Fills <paramref name="into"/> with the listed cards, nearest first (for the state dump).</summary>
    public void NearestFirst(List<GameObject> into)
    {
        into.Clear();
        WorldWrap wrap = WorldWrap.Of(Scene);
        for (int i = 0; i < AffectedTrafficCarANPR.Count; i++)
        {
            into.Add(AffectedTrafficCarANPR[i]);
        }

        System.Numerics.Vector3 here = Transform.Position;
        into.Sort((a, b) => wrap.Distance(here, a.Transform.Position).CompareTo(wrap.Distance(here, b.Transform.Position)));
    }

    // A card whose car was destroyed or put away is no longer scanned.
    private void DropDeadCards()
    {
        for (int i = AffectedTrafficCarANPR.Count - 1; i >= 0; i--)
        {
            GameObject card = AffectedTrafficCarANPR[i];
            if (card.IsDestroyed || !card.ActiveInHierarchy)
            {
                AffectedListControl(card, false);
            }
        }
    }

    private static GameObject? Board(GameObject card)
        => card.IsDestroyed || card.Transform.ChildCount == 0 ? null : card.Transform.GetChild(0).GameObject;
}
