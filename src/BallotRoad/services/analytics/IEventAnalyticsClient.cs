namespace BallotRoad.Services;

/// <summary>The event-analytics service: named events with a map of parameters, buffered until sent.</summary>
public interface IEventAnalyticsClient
{
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
    /// <summary>Sends the buffered events at once.</summary>
    void SendEventsBuffer();
}
