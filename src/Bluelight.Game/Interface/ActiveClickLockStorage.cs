namespace Bluelight.Game.Interface;

/// <summary>One open busy request.</summary>
public sealed class ActiveClickLockStorage
{
    public ActiveClickLockStorage(string centerTextString, bool showSkipAfterTime, bool silentSkip)
    {
        this.centerTextString = centerTextString;
        this.showSkipAfterTime = showSkipAfterTime;
        this.silentSkip = silentSkip;
    }

    public string centerTextString { get; }

    /// <summary>Offer the skip button after 20 s.</summary>
    public bool showSkipAfterTime { get; }

    /// <summary>Skipping shows no popup.</summary>
    public bool silentSkip { get; }

    public float visibleTime { get; set; }
}
