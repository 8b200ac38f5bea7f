using System.Text.Json;
using BallotRoad.Services;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    ServicesWorld Run(params int[] minutes) => new(x => x.LOCAL_NOTIFICATION_TIME = minutes, dataDir: _dir);

    static DesktopNotificationService Service(ServicesWorld s) => (DesktopNotificationService)s.Hub.notificationManager!.service!;

    [Fact]
    public void The_default_reminders_are_due_an_hour_and_a_day_after_the_start_on_channels_1_and_2_and_a_restart_keeps_only_its_own()
    {
        using (var s = Run(60, 1440))
        {
            var svc = Service(s);
            Assert.Equal(2, svc.Notifications.Count);
            Assert.Equal([ServicesWorld.Start.AddHours(1), ServicesWorld.Start.AddDays(1)], svc.Notifications.Select(n => n.Notification.FireTime));
            Assert.Equal(["tovo2_localnotification_1", "tovo2_localnotification_2"], svc.Notifications.Select(n => n.ChannelId));
            Assert.All(svc.Notifications, n => Assert.Contains(n.Notification.Title, s.Settings.LOCAL_NOTIFICATION_HEADERS));
            Assert.All(svc.Notifications, n =>
                Assert.Equal(Array.IndexOf(s.Settings.LOCAL_NOTIFICATION_HEADERS, n.Notification.Title), Array.IndexOf(s.Settings.LOCAL_NOTIFICATIONS, n.Notification.Text)));
            Assert.All(svc.Notifications, n => Assert.Equal(("icon_0", "icon_1"), (n.Notification.SmallIcon, n.Notification.LargeIcon)));
            var channel = svc.Channels[0];
            Assert.Equal(("Default Channel", "Generic notifications", 4), (channel.Name, channel.Description, channel.Importance));
            Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
            Assert.Equal((0, 0), (channel.LockScreenVisibility, channel.VibrationPattern.Length));
            Assert.Equal(3, s.Hub.notificationManager!.channelID);
        }
        using (var again = Run(30))
        {
            var n = Assert.Single(Service(again).Notifications);
            Assert.Equal(("tovo2_localnotification_1", ServicesWorld.Start.AddMinutes(30)), (n.ChannelId, n.Notification.FireTime));
        }
        // What is on disk is what the service holds.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, DesktopNotificationService.FileName)));
        Assert.Equal(1, doc.RootElement.GetProperty("notifications").GetArrayLength());
        using var none = Run();
        Assert.Empty(Service(none).Notifications);
    }

    [Fact]
    public void An_explicit_identifier_holds_one_pending_notification_and_cancelling_it_leaves_a_shown_one()
    {
        using var s = Run();
        var svc = Service(s);
        s.Hub.ScheduleNotification("Free kit", "first", 600, FREE_KIT_NOTIFICATION_ID);
        s.Hub.ScheduleNotification("Free kit", "second", 900, FREE_KIT_NOTIFICATION_ID);
        s.Hub.ScheduleNotification("Room", "soon", 5, ROOM_NOTIFICATION_ID);
        var kit = Assert.Single(svc.Notifications, n => n.Id == FREE_KIT_NOTIFICATION_ID);
        Assert.Equal(("second", ServicesWorld.Start.AddSeconds(900), "tovoLive_localnotification_2"), (kit.Notification.Text, kit.Notification.FireTime, kit.ChannelId));
        Assert.Equal("tovoLive_Notify_2", svc.Channels.Single(c => c.Id == kit.ChannelId).Name);

        s.Clock.Advance(TimeSpan.FromSeconds(10));
        s.World.Frames(1);
        s.Hub.CancelNotificationBasedOnID(ROOM_NOTIFICATION_ID);
        s.Hub.CancelNotificationBasedOnID(FREE_KIT_NOTIFICATION_ID);
        var left = Assert.Single(svc.Notifications);
        Assert.Equal((ROOM_NOTIFICATION_ID, NotificationState.Shown), (left.Id, left.State));
    }

    [Fact]
    public void A_notification_due_while_the_game_runs_toasts_in_the_window_and_fades()
    {
        using var s = Run();
        var toaster = s.Hub.notificationManager!.GetBehaviour<NotificationToaster>()!;
        s.Hub.notificationManager!.SendNotification("The votes are in!", "Come back and count them.", 60);
        s.World.Seconds(1f);
        Assert.Null(toaster.Current);
        s.Clock.Advance(TimeSpan.FromSeconds(61));
        s.World.Frames(1);
        Assert.Equal("The votes are in!", toaster.Current?.Notification.Title);
        s.World.Seconds(1f);
        Assert.Equal(1f, toaster.Opacity);
        Assert.True(toaster.IsShowing);
        Assert.Equal(("The votes are in!", "Come back and count them."), (toaster.TitleLabel!.Text, toaster.TextLabel!.Text));
        s.World.Seconds(NotificationToaster.ToastSeconds);
        Assert.Null(toaster.Current);
        Assert.False(toaster.IsShowing);
        Assert.Equal(NotificationState.Shown, Service(s).Notifications.Single().State);
    }

    [Fact]
    public void A_toast_too_long_for_its_card_keeps_two_lines_of_body_and_one_of_title_each_ending_in_an_ellipsis()
    {
        using var s = Run();
        var toaster = s.Hub.notificationManager!.GetBehaviour<NotificationToaster>()!;
        var words = string.Join(" ", Enumerable.Repeat("votes", 60));
        s.Hub.notificationManager!.SendNotification(words, words, 1);
        s.Clock.Advance(TimeSpan.FromSeconds(2));
        s.World.Seconds(0.5f);
        var (title, body) = (toaster.TitleLabel!, toaster.TextLabel!);
        Assert.DoesNotContain("\n", title.Text);
        Assert.EndsWith("...", title.Text);
        var lines = body.Text.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("...", lines[1]);
        // Every line fits the card beside the icon.
        foreach (var (label, line) in lines.Select(l => (body, l)).Append((title, title.Text)))
            Assert.True(label.Font.MeasureWidth(line, label.FontSize) <= label.Rect.Rect.Width + 0.01f, line);
    }

    [Fact]
    public void A_damaged_notification_file_is_kept_aside_and_the_game_starts_with_a_fresh_set()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, DesktopNotificationService.FileName), "{\"version\": 1, \"channels\": [");
        using var s = Run(60);
        Assert.Single(Service(s).Notifications);
        Assert.Single(Directory.GetFiles(_dir, DesktopNotificationService.FileName + ".damaged-*"));
        Assert.True(s.Runtime.Log.Contains("could not be read"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"channels\":[],\"notifications\":[null]}")]
    [InlineData("{\"version\":1,\"channels\":[null],\"notifications\":[]}")]
    [InlineData("{\"version\":1,\"channels\":[],\"notifications\":[{\"id\":1}]}")]
    public void A_stored_list_with_a_null_or_empty_entry_is_set_aside_and_the_reminders_are_scheduled_afresh(string stored)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, DesktopNotificationService.FileName), stored);
        using var s = Run(60, 1440);
        Assert.Equal(2, Service(s).Notifications.Count);
        Assert.True(s.Runtime.Log.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(_dir, DesktopNotificationService.FileName + ".damaged-*"));
    }

    [Fact]
    public void Scheduling_the_default_set_writes_the_list_once_not_once_per_reminder()
    {
        using var s = Run(Enumerable.Range(1, 40).ToArray());
        var svc = Service(s);
        Assert.Equal(40, svc.Notifications.Count);
        Assert.InRange(svc.WriteCount, 1, 2);
    }
}
