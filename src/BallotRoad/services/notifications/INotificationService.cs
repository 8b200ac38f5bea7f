namespace BallotRoad.Services;

/// <summary>The platform's local-notification service.</summary>
public interface INotificationService
{
    IReadOnlyList<NotificationChannel> Channels { get; }
    /// <summary>Every notification held, waiting or shown, in the order it was scheduled.</summary>
    IReadOnlyList<NotificationEntry> Notifications { get; }
    /// <summary>Registers a channel; one with the same identifier is replaced.</summary>
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules on a registered channel; the service chooses the identifier and returns it.</summary>
    int Schedule(LocalNotification notification, string channelId);
    /// <summary>Schedules under an explicit identifier, replacing whatever held it.</summary>
    void Schedule(LocalNotification notification, string channelId, int id);
    /// <summary>Cancels a waiting notification; one already shown stays. False when none was waiting under that identifier.</summary>
    bool CancelScheduled(int id);
    /// <summary>Cancels every waiting and every shown notification of the game.</summary>
    void CancelAll();
    /// <summary>Holds back the writes of every change until the returned scope ends, then writes once.</summary>
    IDisposable Batch();
    /// <summary>The waiting notifications whose time has come, marked shown, oldest first.</summary>
    IReadOnlyList<NotificationEntry> TakeDue();
}
