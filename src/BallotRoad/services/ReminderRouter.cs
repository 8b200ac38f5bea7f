using Platform;

namespace BallotRoad.Services;

/// <summary>
/// Takes each notification whose time has come and shows it where the player will see it: in the window's toast while
/// the game is in front, through the desktop's notification service while it is unfocused or minimised (the toast again
/// if the desktop cannot show it). The game does not step while it is away, so a timer looks for due notifications
/// then. With reminders turned off nothing is shown. Channels of importance 0 show nothing.
/// </summary>
public sealed class ReminderRouter : Behaviour, IDisposable
{
    public INotificationService? service;
    public NotificationToaster? toaster;
    public IDesktopNotifier? desktop;
    /// <summary>How often due notifications are looked for while the game is away, in seconds of real time.</summary>
    public float awayPollSeconds = 1f;

    readonly Lock _gate = new();
    Timer? _awayTimer;
    bool _paused, _unfocused;
    volatile bool _remindersOn = true;

    /// <summary>Notifications handed to the desktop service this run, in order.</summary>
    public List<NotificationEntry> SentToDesktop { get; } = new();
    public bool IsAway => _paused || _unfocused;
    public bool RemindersOn { get => _remindersOn; set => _remindersOn = value; }

    protected override void Awake() => _remindersOn = RemindersSetting.IsOn(Runtime.Prefs);

    protected override void Update() => Route();

    protected override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        AwayChanged();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        _unfocused = !focused;
        AwayChanged();
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Stops the away timer and lets the desktop notifier go; destroying the behaviour does the same.</summary>
    public void Dispose()
    {
        StopTimer();
        (desktop as IDisposable)?.Dispose();
    }

    void AwayChanged()
    {
        if (!IsAway) { StopTimer(); return; }
        if (_awayTimer != null) return;
        var period = TimeSpan.FromSeconds(Math.Max(0.05f, awayPollSeconds));
        _awayTimer = new Timer(_ => RouteAway(), null, period, period);
    }

    void StopTimer()
    {
        _awayTimer?.Dispose();
        _awayTimer = null;
        // A tick already running finishes before the game steps again.
        lock (_gate) { }
    }

    void RouteAway()
    {
        try { if (IsAway) Route(); }
        catch (Exception e) { Runtime.Log.Exception("routing reminders while the game is away", e); }
    }

    /// <summary>Shows every notification now due; the timer and every frame call it.</summary>
    public void Route()
    {
        if (service == null) return;
        lock (_gate)
        {
            foreach (var due in service.TakeDue())
            {
                if (!_remindersOn) continue;
                var channel = service.Channels.FirstOrDefault(c => c.Id == due.ChannelId);
                if (channel is { Importance: <= 0 }) continue;
                var n = due.Notification;
                if (IsAway && desktop != null && desktop.Show(n.Title, n.Text)) SentToDesktop.Add(due);
                else toaster?.Show(due);
            }
        }
    }
}
