using Platform;

namespace BallotRoad.Services;

/// <summary>The event-analytics client of this build: reports go to the local analytics database when the buffer is sent.</summary>
public sealed class EventAnalyticsClient(AnalyticsDatabase database, TimeProvider clock, Log log)
    : BufferedAnalyticsClient(Client, database, clock, log), IEventAnalyticsClient
{
    public const string Client = "event-analytics";

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Add(name, parameters);

    public void SendEventsBuffer() => Flush();
}
