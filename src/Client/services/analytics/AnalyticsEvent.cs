namespace Pitwall.Client.Services.Analytics;

/// <summary>One event for an analytics sink: its name and its parameters in order (text, 64-bit whole or double values).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Key == parameter).Value;
}
