namespace BallotRoad.Services;

/// <summary>One report of an analytics client, as it is kept until written: which client, the event's name, when, and
/// its parameters in the order they were built, and its place in the session's reports. Values are long, double, bool or text.</summary>
public sealed record AnalyticsEvent(string Client, string Name, DateTimeOffset Time, IReadOnlyList<KeyValuePair<string, object>> Parameters, long Seq)
{
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
}
