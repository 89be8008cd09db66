/*
 * Runs DesktopNotifications against a real session bus with a recording service on it and a clock
 * moved by hand. The fixture starts bus and service once for the class, while each test has its
 * own profile folder and clock. A typical test starts the plugin, schedules notifications,
 * advances the clock, awaits CheckDueAsync and then reads the recorded calls. The recording is
 * shared, so the Start helper empties it at a test's first start.
 */
using Dicewyn.Launch;
using Dicewyn.Notifications;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Tests.Notifications;

/// <summary>A real session bus and a notification service of the test's own, started once for these tests.</summary>
public sealed class NotificationBusFixture : IAsyncLifetime
{
    private SessionBus? bus;

    /// <summary>
    /// Throws when no bus was started; the tests that read it are marked as needing dbus-daemon.
    /// </summary>
    public string Address => bus!.Address;

    public FakeNotificationService Service { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Leaves bus and Service null instead of throwing, because the fixture is also created for
        // the theory that needs no bus. In CI a missing tool goes on to SessionBus.Start, which
        // throws.
        if (ExternalTool.Find("dbus-daemon") is null && !ExternalTool.InCi)
        {
            return;
        }
        bus = SessionBus.Start();
        Service = await FakeNotificationService.StartAsync(bus.Address);
    }

    public Task DisposeAsync()
    {
        // The service's connection is closed before the daemon it talks to is stopped. Both are
        // null when nothing was started.
        Service?.Dispose();
        bus?.Dispose();
        return Task.CompletedTask;
    }
}

public sealed class DesktopNotificationsTests(NotificationBusFixture fixture) : IClassFixture<NotificationBusFixture>, IDisposable
{
    private const int Red = 16729156; // red 255, green 68, blue 68
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folder, clock and log start fresh.
    /// Plugins started within one test share the folder, which lets a notification outlive a
    /// restart.
    /// </summary>
    private readonly TempDirectory profile = new();
    private readonly ManualTime time = new();
    private readonly List<string> log = [];
    private bool started;

    private FakeNotificationService Service => fixture.Service;

    [RequiresToolFact("dbus-daemon")]
    public async Task A_notification_is_shown_at_its_time_with_its_texts_icons_and_colour()
    {
        await using var plugin = Start();
        // This call and the next differ in the first number after the texts and in the large icon.
        // The assertions expect a sound name for 1 and a suppressed sound for 0, and an image path
        // only where an icon is named.
        plugin.SetNotification(1, 5000, "Title", "Long message text", "Long message text", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        plugin.SetNotification(3, 5000, "Title", "Long message text with big icon", "Long message text with big icon", 0, 1, 1, "app_icon", "notify_icon_small", Red, "dicewyn");
        // One millisecond short of the delay, nothing may be sent; at exactly 5000 it is due.
        time.Advance(4999);
        await plugin.CheckDueAsync();
        Assert.Empty(Service.Calls);

        time.Advance(1);
        await plugin.CheckDueAsync();
        var shown = Service.Calls;
        Assert.Equal(["Notify", "Notify"], shown.Select(c => c.Method));
        // Both fall due at the same moment, so they are found by body and not by position.
        var plain = shown.Single(c => c.Body == "Long message text");
        Assert.Equal(("Dicewyn", "notify_icon_small", "Title", 0u), (plain.AppName, plain.AppIcon, plain.Summary, plain.ReplacesId));
        Assert.Equal(Red, plain.Hints![DesktopNotifications.ColourHint].GetInt32());
        Assert.True(plain.Hints.ContainsKey("sound-name"));
        Assert.False(plain.Hints.ContainsKey("image-path"));
        var withIcon = shown.Single(c => c.Body == "Long message text with big icon");
        Assert.Equal("app_icon", withIcon.Hints!["image-path"].GetString());
        Assert.True(withIcon.Hints["suppress-sound"].GetBool());

        // Shown once only.
        time.Advance(60_000);
        await plugin.CheckDueAsync();
        Assert.Equal(2, Service.Calls.Count);
    }

    [RequiresToolFact("dbus-daemon")]
    public async Task A_repeating_notification_comes_back_every_interval_in_the_same_place()
    {
        await using var plugin = Start();
        // The first 5000 is the delay and the second the interval, so it is due at 5000 and again
        // at 10000. The check at 9999 must add nothing.
        plugin.SetRepeatingNotification(1, 5000, "Title", "Long message text", "Long message text", 5000, 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        time.Advance(5000);
        await plugin.CheckDueAsync();
        time.Advance(4999);
        await plugin.CheckDueAsync();
        Assert.Single(Service.Calls);
        time.Advance(1);
        await plugin.CheckDueAsync();
        var calls = Service.Calls;
        Assert.Equal(2, calls.Count);
        Assert.Equal(0u, calls[0].ReplacesId);
        // The repeat replaces the one on screen rather than stacking a second.
        Assert.Equal(calls[0].Id, calls[1].ReplacesId);

        plugin.CancelPendingNotification(1);
        // Four more intervals pass, so a repeat that outlived the cancel would show up as a third
        // call.
        time.Advance(20_000);
        await plugin.CheckDueAsync();
        Assert.Equal(2, Service.Calls.Count);
    }

    [RequiresToolFact("dbus-daemon")]
    public async Task Cancel_drops_a_pending_notification_and_leaves_a_shown_one()
    {
        await using var plugin = Start();
        plugin.SetNotification(1, 5000, "Title", "first", "first", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        plugin.SetNotification(2, 1000, "Title", "second", "second", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        // Only the second is due now. Cancelling both afterwards must drop the first and send
        // nothing for the second.
        time.Advance(1000);
        await plugin.CheckDueAsync();
        plugin.CancelPendingNotification(1);
        plugin.CancelPendingNotification(2);
        time.Advance(10_000);
        await plugin.CheckDueAsync();
        // The whole recording is compared, so a CloseNotification for the shown one would fail
        // here too.
        Assert.Equal([("Notify", "second")], Service.Calls.Select(c => (c.Method, c.Body)));
    }

    [RequiresToolFact("dbus-daemon")]
    public async Task Clear_closes_the_shown_notifications_and_keeps_the_pending_ones()
    {
        await using var plugin = Start();
        // A delay of 0 is due without moving the clock.
        plugin.SetNotification(1, 0, "Title", "one", "one", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        plugin.SetNotification(2, 0, "Title", "two", "two", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        plugin.SetNotification(3, 5000, "Title", "later", "later", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
        await plugin.CheckDueAsync();
        var shownIds = Service.Calls.Select(c => c.Id).ToHashSet();
        plugin.ClearShowingNotifications();
        // The clear returns before its calls are known to be done, so the test waits until the
        // plugin is idle.
        await plugin.WhenIdleAsync();
        // Compared as sets, since the order in which the two are closed does not matter.
        Assert.Equal(shownIds, Service.Calls.Where(c => c.Method == "CloseNotification").Select(c => c.Id).ToHashSet());

        time.Advance(5000);
        await plugin.CheckDueAsync();
        Assert.Equal("later", Service.Calls[^1].Body);
        // A second clear closes only what was shown since.
        plugin.ClearShowingNotifications();
        await plugin.WhenIdleAsync();
        // The last two calls are the Notify for "later" and the close that carries its id. Two
        // closes from the first clear and this one make 3.
        Assert.Equal(Service.Calls[^2].Id, Service.Calls[^1].Id);
        Assert.Equal(3, Service.Calls.Count(c => c.Method == "CloseNotification"));
    }

    [RequiresToolFact("dbus-daemon")]
    public async Task A_pending_notification_survives_a_restart_and_is_shown_once_when_its_time_passed_meanwhile()
    {
        // Leaving this block disposes the plugin, which stands for closing the program. The next
        // one gets the same folder, and that is where the pending notifications must come from.
        await using (var first = Start())
        {
            first.SetNotification(1, 60_000, "Dicewyn", "Get your FREE fortune spin!", "Get your FREE fortune spin!", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
            first.SetNotification(2, 600_000, "Dicewyn", "still later", "still later", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
            await first.WhenIdleAsync();
        }
        Assert.Empty(Service.Calls);

        // Now at 120 s, the first is 60 s overdue and the second still has 480 s to go.
        time.Advance(120_000);
        await using (var second = Start())
        {
            // No CheckDueAsync comes before the assertion, so starting alone must show what is
            // overdue.
            await second.WhenIdleAsync();
            Assert.Equal([("Notify", "Get your FREE fortune spin!")], Service.Calls.Select(c => (c.Method, c.Body)));
            await second.CheckDueAsync();
            Assert.Single(Service.Calls);
        }

        time.Advance(600_000);
        await using var third = Start();
        await third.WhenIdleAsync();
        // By 720 s the second is due as well. The first must not return, so having been shown has
        // to be remembered across restarts.
        Assert.Equal(["Get your FREE fortune spin!", "still later"], Service.Calls.Select(c => c.Body));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/dicewyn-bus")]
    public async Task Without_a_session_bus_it_logs_one_line_and_does_nothing(string? address)
    {
        // Starts the plugin directly, because the Start helper uses the fixture's service, which
        // is null without dbus-daemon.
        await using (var plugin = DesktopNotifications.Start(profile.Path, log.Add, address, time))
        {
            plugin.SetNotification(1, 0, "Title", "text", "text", 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
            plugin.SetRepeatingNotification(2, 0, "Title", "text", "text", 10, 1, 1, 1, "", "notify_icon_small", Red, "dicewyn");
            plugin.CancelPendingNotification(1);
            plugin.ClearShowingNotifications();
            await plugin.CheckDueAsync();
        }
        // One line in total, however many calls follow the failed connection, and no file left in
        // the profile folder.
        Assert.Single(log);
        Assert.StartsWith("Notifications: ", log[0], StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(profile.Path));
    }

    public void Dispose()
    {
        fixture.Service?.Forget();
        profile.Dispose();
    }

    private DesktopNotifications Start()
    {
        // Only a test's first start empties the recording. Clearing on a restart would lose the
        // calls that the restart test still compares.
        if (!started)
        {
            // The service is shared by the tests; each sees only its own calls.
            started = true;
            Service.Forget();
        }
        return DesktopNotifications.Start(profile.Path, log.Add, fixture.Address, time);
    }
}
