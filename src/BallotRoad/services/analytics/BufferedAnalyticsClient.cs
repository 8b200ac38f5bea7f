using Platform;

namespace BallotRoad.Services;

/// <summary>
/// Keeps a client's reports in memory and writes them to the analytics database on <see cref="Flush"/>. Reports that
/// cannot be written stay for the next flush; past <see cref="MaxPending"/> the oldest are dropped, with one log line.
/// </summary>
public abstract class BufferedAnalyticsClient
{
    public const int MaxPending = 5000;
    readonly List<AnalyticsEvent> _pending = new();
    readonly TimeProvider _clock;
    bool _droppedSaid;

    protected BufferedAnalyticsClient(string clientName, AnalyticsDatabase database, TimeProvider clock, Log log)
    {
        ClientName = clientName;
        Database = database;
        _clock = clock;
        Log = log;
    }

    public string ClientName { get; }
    public AnalyticsDatabase Database { get; }
    protected Log Log { get; }
    /// <summary>Reports not yet written, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Pending => _pending;

    protected void Add(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        _pending.Add(new AnalyticsEvent(ClientName, name, _clock.GetLocalNow(), parameters.ToArray(), Database.NextSeq()));
        if (_pending.Count <= MaxPending) return;
        _pending.RemoveRange(0, _pending.Count - MaxPending);
        if (_droppedSaid) return;
        _droppedSaid = true;
        Log.Write($"Analytics ({ClientName}) keeps at most {MaxPending} unwritten events; the oldest are dropped.");
    }

    /// <summary>Writes every pending report; true when none is left.</summary>
    public bool Flush()
    {
        if (_pending.Count == 0) return true;
        var batch = _pending.ToArray();
        if (!Database.Write(batch)) return false;
        _pending.RemoveRange(0, batch.Length);
        _droppedSaid = false;
        return true;
    }
}
