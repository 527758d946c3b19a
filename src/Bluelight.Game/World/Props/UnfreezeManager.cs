using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Props;

/// <summary>Parent of a map's knock-over props; lets the map author hide and show them all at once.</summary>
public class UnfreezeManager : Behaviour
{
    private readonly List<UnfreezeOnCollision> _scratch = new();

    /// <summary>The manager created last (the active map's).</summary>
    public static UnfreezeManager? Instance { get; private set; }

    public UnfreezeOnCollision[] UnfreezeRigidbodies = Array.Empty<UnfreezeOnCollision>();

    protected override void Awake()
    {
        Instance = this;
        PopulateList();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Collects every prop below the manager, inactive ones included.</summary>
    public void PopulateList()
    {
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, true);
        UnfreezeRigidbodies = _scratch.ToArray();
        _scratch.Clear();
    }

    public void HideAllPhysicalObjects()
    {
        foreach (UnfreezeOnCollision p in UnfreezeRigidbodies)
        {
            p.Hide();
        }
    }

    public void ShowAllPhysicalObjects()
    {
        foreach (UnfreezeOnCollision p in UnfreezeRigidbodies)
        {
            p.Show();
        }
    }
}
