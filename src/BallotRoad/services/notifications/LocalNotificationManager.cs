using System.Globalization;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// Schedules the game's reminders on the platform's local-notification service: one new channel per notification,
/// numbered by <see cref="channelID"/> from 1 in every run. Its creation cancels everything an earlier run left, so a
/// restart keeps only the reminders scheduled after it.
/// </summary>
public sealed class LocalNotificationManager : Behaviour
{
    public const string DefaultChannelPrefix = "tovo2_localnotification_";
    public const string LiveChannelPrefix = "tovoLive_localnotification_";
    public const string LiveChannelNamePrefix = "tovoLive_Notify_";
    public const string DefaultChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    /// <summary>High importance on the usual scale (none 0, low 2, default 3, high 4).</summary>
    public const int HighImportance = 4;

    public int channelID = 1;
    /// <summary>The platform's service; the desktop one over the data folder unless the scene sets another.</summary>
    public INotificationService? service;
    /// <summary>The device's clock, for fire times.</summary>
    public TimeProvider clock = TimeProvider.System;

    INotificationService Service => service ??= new DesktopNotificationService(Runtime.Data.PathOf(DesktopNotificationService.FileName), Runtime.Log, clock);

    protected override void Awake() => CancelNotification();

    public void SendNotification(string title, string message, double timerinSec)
    {
        if (!TryFireTime(timerinSec, out var fireTime)) return;
        var channel = Channel(DefaultChannelPrefix, DefaultChannelName);
        Service.RegisterChannel(channel);
        Service.Schedule(Build(title, message, fireTime), channel.Id);
        channelID += 1;
    }

    public void ScheduleKitBagNotification(string title, string message, double timerinSec, int KitBagID)
    {
        if (!TryFireTime(timerinSec, out var fireTime)) return;
        Service.CancelScheduled(KitBagID);
        var channel = Channel(LiveChannelPrefix, LiveChannelNamePrefix + Number());
        Service.RegisterChannel(channel);
        Service.Schedule(Build(title, message, fireTime), channel.Id, KitBagID);
        channelID += 1;
    }

    public void CancelLocalNotificationWithID(int notificationID) => Service.CancelScheduled(notificationID);

    internal void CancelNotification() => Service.CancelAll();

    /// <summary>Changes made until the scope ends are written once.</summary>
    public IDisposable BeginBatch() => Service.Batch();

    string Number() => channelID.ToString(CultureInfo.InvariantCulture);

    NotificationChannel Channel(string prefix, string name) => new()
    {
        Id = prefix + Number(),
        Name = name,
        Description = ChannelDescription,
        Importance = HighImportance,
    };

    static LocalNotification Build(string title, string message, DateTimeOffset fireTime) => new()
    {
        Title = title ?? "",
        Text = message ?? "",
        FireTime = fireTime,
        SmallIcon = NotificationIcons.Small,
        LargeIcon = NotificationIcons.Large,
    };

    /// <summary>Now plus the delay on the device's local clock. A delay that is not a number, or is beyond any date, is
    /// refused (logged) rather than scheduled at a wrong time; a negative one fires at once.</summary>
    bool TryFireTime(double seconds, out DateTimeOffset fireTime)
    {
        var now = clock.GetLocalNow();
        fireTime = now;
        if (double.IsNaN(seconds) || seconds > (DateTimeOffset.MaxValue - now).TotalSeconds)
        {
            Runtime.Log.Write($"A notification delay of {seconds} seconds cannot be scheduled.");
            return false;
        }
        fireTime = now.AddSeconds(Math.Max(0, seconds));
        return true;
    }
}
