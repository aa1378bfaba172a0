namespace Bowline.Engine.Services;

/// <summary>One level event as a recording client saw it.</summary>
public sealed record AnalyticsEvent(string Name, int Level, IReadOnlyDictionary<string, int> Parameters);
