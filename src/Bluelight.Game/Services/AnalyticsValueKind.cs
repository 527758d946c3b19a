namespace Bluelight.Game.Services;

/// <summary>How an analytics value is sent: as text or as a number.</summary>
public enum AnalyticsValueKind
{
    Text = 0,
    Integer = 1,
    Float = 2,
}
