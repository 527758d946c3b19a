namespace Bluelight.Game.Services;

/// <summary>A named parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValue Value);
