using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The game-analytics client of this build. Events are stored under their category ("ad", "progression", "design")
/// with the fields as parameters. Before <see cref="Initialize"/> nothing is recorded, as with the hosted service.
/// </summary>
public sealed class GameAnalyticsClient(AnalyticsDatabase database, TimeProvider clock, Log log)
    : BufferedAnalyticsClient(Client, database, clock, log), IGameAnalyticsClient
{
    public const string Client = "game-analytics";
    bool _uninitialisedSaid;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string adSdkName, string? placement) =>
        Record("ad", [new("action", action.ToString()), new("type", type.ToString()), new("network", adSdkName), new("placement", placement ?? "")]);

    public void NewProgressionEvent(ProgressionStatus status, string? progression1, string? progression2, string? progression3) =>
        Record("progression", [new("status", status.ToString()), new("progression_1", progression1 ?? ""),
            new("progression_2", progression2 ?? ""), new("progression_3", progression3 ?? "")]);

    public void NewDesignEvent(string eventId) => Record("design", [new("event_id", eventId)]);

    void IGameAnalyticsClient.Flush() => Flush();

    void Record(string category, KeyValuePair<string, object>[] fields)
    {
        if (!IsInitialized)
        {
            if (!_uninitialisedSaid) Log.Write($"Game analytics is not initialised; its {category} event is not recorded.");
            _uninitialisedSaid = true;
            return;
        }
        Add(category, fields);
    }
}
