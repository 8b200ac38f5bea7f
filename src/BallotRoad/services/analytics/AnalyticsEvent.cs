namespace BallotRoad.Services;

/// <summary>One report of an analytics client, as it is kept until written: which client, the event's name, when, and
/// its parameters in the order they were built. Values are long, double, bool or text.</summary>
public sealed record AnalyticsEvent(string Client, string Name, DateTimeOffset Time, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
}
