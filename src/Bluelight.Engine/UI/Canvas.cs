using Bluelight.Engine.Scene;

namespace Bluelight.Engine.UI;

/// <summary>
/// Root of a screen-space widget tree covering the whole window. Registers with the scene's
/// <see cref="UISystem"/>; its early update lays the interface out and delivers pointer events before
/// other components update, so handlers run inside the frame like any update.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Canvas : Behaviour
{
    private int _sortOrder;

    /// <summary>Higher canvases draw above lower ones; equal orders keep the order they were enabled in.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            System?.SortCanvases();
        }
    }

    public UISystem? System { get; private set; }

    internal int EnableIndex { get; set; }

    protected override void OnEnable()
    {
        System = UISystem.Of(Scene);
        System.AddCanvas(this);
    }

    protected override void OnDisable() => System?.RemoveCanvas(this);

    protected override void Update() => System?.ProcessFrame();
}
