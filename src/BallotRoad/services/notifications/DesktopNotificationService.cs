/*
 * Two in-memory lists mirror one JSON file: the constructor loads them, and each change ends in
 * Save, which rewrites the whole file. A caller registers a channel, schedules on it, then polls
 * TakeDue, which turns due entries from Scheduled to Shown but keeps them listed. Batch holds the
 * writes back until its outermost scope ends. Nothing here takes a lock, so calls must not
 * overlap.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// Local notifications on the desktop. Channels and notifications live in "notifications.json" in the data folder,
/// rewritten atomically on every change, so a crash leaves the last complete set. A notification whose time comes
/// while the game runs is marked shown and handed on by <see cref="ReminderRouter"/> (the window's toast, or the
/// desktop's notification service while the game is away); nothing is shown while the game is closed.
/// </summary>
public sealed class DesktopNotificationService : INotificationService
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// Load refuses a file with another number, so raising this discards the reminders already
    /// stored.
    /// </summary>
    const int FileVersion = 1;

    /// <summary>
    /// Enums are stored by name, so reordering NotificationState keeps old files readable, while
    /// renaming a member does not.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    readonly string _path;
    readonly Log _log;
    readonly TimeProvider _clock;
    readonly List<NotificationChannel> _channels = new();
    readonly List<NotificationEntry> _notifications = new();

    public DesktopNotificationService(string path, Log log, TimeProvider clock)
    {
        _path = path;
        _log = log;
        _clock = clock;
        Load();
    }

    public string FilePath => _path;
    /// <summary>How many times the file has been written; tests read it.</summary>
    public int WriteCount { get; private set; }
    public TimeProvider Clock => _clock;
    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<NotificationEntry> Notifications => _notifications;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A channel needs an identifier.", nameof(channel));
        // Replacing in place keeps the channel's position. Entries hold only the channel's
        // identifier, so notifications already scheduled pick up the new settings.
        int i = _channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0) _channels[i] = channel; else _channels.Add(channel);
        Save();
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        // Takes the lowest free number, counting shown entries as well: with 1, 2 and 4 held, the
        // result is 3.
        int id = 1;
        while (_notifications.Exists(n => n.Id == id)) id++;
        Add(notification, channelId, id, explicitId: false);
        return id;
    }

    public void Schedule(LocalNotification notification, string channelId, int id) => Add(notification, channelId, id, explicitId: true);

    /// <summary>
    /// Both Schedule overloads end here. Every check comes before the first change, so a refused
    /// call leaves the list and the file as they were.
    /// </summary>
    void Add(LocalNotification notification, string channelId, int id, bool explicitId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.Exists(c => c.Id == channelId)) throw new InvalidOperationException($"No notification channel '{channelId}' is registered.");
        foreach (var icon in new[] { notification.SmallIcon, notification.LargeIcon })
            if (!NotificationIcons.Exists(icon)) throw new ArgumentException($"No notification icon named '{icon}'.", nameof(notification));
        // Drops the holder of this identifier whether waiting or shown. This keeps identifiers
        // unique, which Load insists on, and puts the new entry last.
        _notifications.RemoveAll(n => n.Id == id);
        _notifications.Add(new NotificationEntry { Id = id, ChannelId = channelId, Notification = notification, ExplicitId = explicitId, State = NotificationState.Scheduled });
        Save();
    }

    public bool CancelScheduled(int id)
    {
        if (_notifications.RemoveAll(n => n.Id == id && n.State == NotificationState.Scheduled) == 0) return false;
        Save();
        return true;
    }

    /// <summary>
    /// Channels stay registered; only the notifications go.
    /// </summary>
    public void CancelAll()
    {
        _notifications.Clear();
        Save();
    }

    public IReadOnlyList<NotificationEntry> TakeDue()
    {
        var now = _clock.GetUtcNow();
        List<NotificationEntry>? due = null;
        for (int i = 0; i < _notifications.Count; i++)
        {
            var n = _notifications[i];
            // An entry due exactly now counts as due, and one already shown is passed over, so it
            // is not handed out twice.
            if (n.State != NotificationState.Scheduled || n.Notification.FireTime > now) continue;
            var shown = n with { State = NotificationState.Shown };
            _notifications[i] = shown;
            (due ??= new()).Add(shown);
        }
        if (due == null) return [];
        // Saved before the caller gets the entries: a crash after the write loses a toast rather
        // than repeating it. Within a batch the write waits for the scope's end.
        Save();
        // The list is in scheduling order, so the result needs its own sort by fire time.
        due.Sort((a, b) => a.Notification.FireTime.CompareTo(b.Notification.FireTime));
        return due;
    }

    /// <summary>The channel a notification was scheduled on, if it is still registered.</summary>
    public NotificationChannel? ChannelOf(NotificationEntry entry) => _channels.Find(c => c.Id == entry.ChannelId);

    sealed record Stored(int Version, List<NotificationChannel> Channels, List<NotificationEntry> Notifications);

    /// <summary>
    /// Counts open scopes, so batches can nest: when the inner of two ends, the depth drops from 2
    /// to 1 and nothing is written; the outer brings it to 0 and writes once, if anything changed.
    /// </summary>
    int _batchDepth;
    bool _unsaved;

    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(DesktopNotificationService owner) : IDisposable
    {
        bool _ended;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would end an enclosing batch
            // early.
            if (_ended) return;
            _ended = true;
            if (--owner._batchDepth == 0 && owner._unsaved) owner.Save();
        }
    }

    /// <summary>A list far longer than any reminder set is damage, not notifications.</summary>
    public const long MaxFileBytes = 1 << 20;

    void Save()
    {
        if (_batchDepth > 0) { _unsaved = true; return; }
        // Cleared before the attempt, so a failed write is tried again only with the next change.
        _unsaved = false;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Stored(FileVersion, _channels, _notifications), Json);
        try { AtomicFile.WriteAllBytes(_path, bytes); WriteCount++; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The set still holds for this run.
            _log.Write($"Notifications could not be written to {_path}: {e.Message}");
        }
    }

    void Load()
    {
        // A folder under this name goes on to the read instead of passing for a first run.
        if (!File.Exists(_path) && !Directory.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(AtomicFile.ReadSmall(_path, MaxFileBytes), Json) ?? throw new JsonException("the file holds null");
            if (stored.Version != FileVersion) throw new JsonException($"version {stored.Version} is not {FileVersion}");
            if (stored.Channels == null || stored.Notifications == null) throw new JsonException("channels or notifications are missing");
            // Entries are checked before anything reads them: a null entry is damage, not a crash.
            if (stored.Channels.Any(c => c == null || string.IsNullOrEmpty(c.Id)) || stored.Notifications.Any(n => n?.Notification == null))
                throw new JsonException("an entry is incomplete");
            // Cancelling and replacing go by identifier, so a duplicate condemns the whole file.
            if (stored.Notifications.Select(n => n.Id).Distinct().Count() != stored.Notifications.Count) throw new JsonException("two notifications share an identifier");
            _channels.AddRange(stored.Channels);
            _notifications.AddRange(stored.Notifications);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or InvalidDataException)
        {
            // Any failure starts the service empty instead of failing the constructor. If the file
            // cannot be moved aside either, the log line just leaves out the new name.
            _channels.Clear();
            _notifications.Clear();
            string? aside = null;
            try { aside = AtomicFile.SetAside(_path, "damaged"); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            _log.Write($"Notifications in {_path} could not be read ({e.Message}); starting with none" + (aside != null ? $", the damaged file is kept as {aside}." : "."));
        }
    }
}
