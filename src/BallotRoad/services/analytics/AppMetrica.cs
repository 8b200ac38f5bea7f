using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The event-analytics behaviour: the game's three reports, handed to the event-analytics client. The client buffers;
/// level reports send the buffer at once, and the rest goes out every <see cref="dispatchPeriodSeconds"/> of real
/// time, when the game pauses and when it quits.
/// </summary>
public sealed class AppMetrica : Behaviour
{
    public IEventAnalyticsClient? client;
    public float dispatchPeriodSeconds = 90f;
    float _sinceDispatch;

    IEventAnalyticsClient Client => client ??= new EventAnalyticsClient(AnalyticsDatabase.For(Runtime, TimeProvider.System), TimeProvider.System, Runtime.Log);

    public void SendEvent(MyPluginManager.E_EVENT_NAME eventName, EventData eventData)
    {
        var map = new List<KeyValuePair<string, object>>(4);
        Add(map, "attribute_1", eventData.attribute_1);
        Add(map, "attribute_2", eventData.attribute_2);
        Add(map, "attribute_3", eventData.attribute_3);
        Add(map, "attribute_4", eventData.attribute_4);
        Client.ReportEvent(eventName.ToString(), map);

        static void Add(List<KeyValuePair<string, object>> map, string key, string? value)
        {
            if (!string.IsNullOrEmpty(value)) map.Add(new(key, value));
        }
    }

    public void SendLevelStart(int level)
    {
        Client.ReportEvent("level_start", [new("level", level)]);
        Client.SendEventsBuffer();
    }

    public void SendLevelFinish(int level, string result, int levelTime, int progress)
    {
        Client.ReportEvent("level_finish", [new("level", level), new("result", result ?? ""), new("time", levelTime), new("progress", progress)]);
        Client.SendEventsBuffer();
    }

    protected override void Update()
    {
        _sinceDispatch += Time.UnscaledDeltaTime;
        if (_sinceDispatch < dispatchPeriodSeconds) return;
        _sinceDispatch = 0;
        Client.SendEventsBuffer();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Client.SendEventsBuffer();
    }

    protected override void OnDestroy() => client?.SendEventsBuffer();
}
