/*
 * Checks where a due reminder is shown: as a toast in the game window while the game is in front,
 * or through the desktop notifier while it is paused or unfocused. The tests build a
 * ServicesWorld, put a FakeDesktop in the router's desktop slot, make a reminder due on the manual
 * clock, then step frames or wait for the router's timer. The clock moves only when a test moves
 * it, so a reminder is due only after DueNow. The last two tests cover the on/off setting and the
 * real notifier when no bus can be reached.
 */
using BallotRoad.Services;

namespace BallotRoad.Tests.Services;

public sealed class ReminderRoutingTests
{
    /// <summary>
    /// Stands in for the desktop service with a fixed answer. Calls counts refused attempts as
    /// well, while Shown holds only accepted ones, so a test can tell "not asked" from "asked and
    /// refused".
    /// </summary>
    sealed class FakeDesktop(bool works) : IDesktopNotifier
    {
        public List<(string Title, string Body)> Shown { get; } = new();
        public int Calls;
        public bool Show(string title, string body)
        {
            // The away timer calls this while the test thread polls Calls, hence the atomic
            // increment here and the volatile read there.
            Interlocked.Increment(ref Calls);
            if (works) lock (Shown) Shown.Add((title, body));
            return works;
        }
    }

    /// <summary>
    /// The empty schedule leaves the test's own reminder as the only one, which Assert.Single
    /// relies on later. The caller must dispose the returned World.
    /// </summary>
    static (ServicesWorld World, ReminderRouter Router, NotificationToaster Toaster, FakeDesktop Desktop) Start(bool desktopWorks = true)
    {
        var s = new ServicesWorld(x => x.LOCAL_NOTIFICATION_TIME = []);
        var router = s.Hub.reminderRouter!;
        var desktop = new FakeDesktop(desktopWorks);
        router.desktop = desktop;
        return (s, router, router.toaster!, desktop);
    }

    static void DueNow(ServicesWorld s, string title)
    {
        // A delay of 60 s followed by a 61 s step leaves the reminder one second overdue. Delivery
        // still waits for a frame or the timer.
        s.Hub.notificationManager!.SendNotification(title, "Come back and count them.", 60);
        s.Clock.Advance(TimeSpan.FromSeconds(61));
    }

    [Theory]
    [InlineData("focused", true, "toast")]
    [InlineData("minimised", true, "desktop")]
    [InlineData("unfocused", true, "desktop")]
    [InlineData("minimised", false, "toast")]
    public void A_due_reminder_shows_in_the_window_while_the_game_is_in_front_and_on_the_desktop_while_it_is_away(string state, bool desktopWorks, string expected)
    {
        var (s, router, toaster, desktop) = Start(desktopWorks);
        using var _ = s;
        if (state == "minimised") s.Runtime.SetPaused(true);
        if (state == "unfocused") s.Runtime.SetFocused(false);
        DueNow(s, "The votes are in!");
        // The headless host steps even when paused; the window's host does not, and the timer covers that.
        s.World.Frames(1);
        Assert.Equal(expected == "desktop" ? [("The votes are in!", "Come back and count them.")] : [], desktop.Shown);
        // The minimised row with a refusing desktop also expects one call: the desktop is tried
        // first, and its false sends the reminder to the toaster.
        Assert.Equal(state == "focused" ? 0 : 1, desktop.Calls);
        Assert.Equal(expected == "toast" ? ["The votes are in!"] : [], toaster.Toasted.Select(n => n.Notification.Title));
        Assert.Equal(NotificationState.Shown, Assert.Single(s.Hub.notificationManager!.service!.Notifications).State);
    }

    [Fact]
    public void While_the_game_is_away_and_does_not_step_a_timer_still_hands_due_reminders_to_the_desktop()
    {
        var (s, router, toaster, desktop) = Start();
        using var _ = s;
        // A short poll keeps the wait brief. The loop below gives up after ten seconds, so a dead
        // timer fails the assertion instead of hanging the run.
        router.awayPollSeconds = 0.05f;
        s.Runtime.SetPaused(true);
        DueNow(s, "Still there?");
        // No frames: only the timer can find it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref desktop.Calls) == 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        s.Runtime.SetPaused(false);
        Assert.Equal([("Still there?", "Come back and count them.")], desktop.Shown);
        // Back in front, the router gets two frames in which it must not toast what the desktop
        // has already shown.
        s.World.Frames(2);
        Assert.Empty(toaster.Toasted);
    }

    [Fact]
    public void Reminders_turned_off_are_neither_scheduled_nor_shown_and_turned_on_again_the_default_set_returns()
    {
        using var s = new ServicesWorld(x => x.LOCAL_NOTIFICATION_TIME = [60, 1440]);
        var svc = s.Hub.notificationManager!.service!;
        var router = s.Hub.reminderRouter!;
        var desktop = new FakeDesktop(true);
        router.desktop = desktop;
        Assert.Equal(2, svc.Notifications.Count);

        RemindersSetting.Set(s.Runtime, false);
        // The fallback of -1 separates a stored 0 from a key that was not written.
        Assert.Equal(0, s.Runtime.Prefs.GetInt(RemindersSetting.Key, -1));
        Assert.Empty(svc.Notifications);
        s.Hub.ScheduleNotification("Free kit", "ready", 5, MyPluginManager.FREE_KIT_NOTIFICATION_ID);
        Assert.Empty(svc.Notifications);
        // One scheduled behind the hub's back still shows nowhere.
        DueNow(s, "Sneaky");
        s.World.Frames(1);
        // The overdue reminder has had a frame in front; pausing now gives the desktop route its
        // turn too.
        s.Runtime.SetPaused(true);
        s.World.Frames(1);
        Assert.Equal((0, 0), (router.toaster!.Toasted.Count, desktop.Calls));

        // The next run starts with the choice.
        using (var next = new ServicesWorld(x => x.LOCAL_NOTIFICATION_TIME = [60], dataDir: s.World.DataDir))
            Assert.Empty(next.Hub.notificationManager!.service!.Notifications);

        RemindersSetting.Set(s.Runtime, true);
        // The offsets are minutes, 60 and 1440, counted from the clock's present time. The clock
        // has moved 61 s since the start, so these are newly computed times and not the old
        // entries restored.
        Assert.Equal([s.Clock.Now.AddHours(1), s.Clock.Now.AddDays(1)], svc.Notifications.Select(n => n.Notification.FireTime));
    }

    [Fact]
    public void Without_a_session_bus_the_desktop_notifier_answers_false_and_says_so_once()
    {
        var log = new global::Platform.Log();
        // Nothing exists at this socket path, so connecting fails. Both calls answer false, but
        // the log may gain only one line.
        using var notifier = new FreedesktopNotifier(log, "unix:path=/nonexistent/ballotroad-bus");
        Assert.False(notifier.Show("a", "b"));
        Assert.False(notifier.Show("c", "d"));
        Assert.NotNull(notifier.OffBecause);
        Assert.Equal(1, log.Recent.Count(l => l.Contains("No desktop notification service", StringComparison.Ordinal)));
    }
}
