/*
 * Checks which plugin method each notification request ends in and with which exact arguments.
 * Only swaps in a recording plugin, runs one request and hands back the single recorded call. The
 * argument lists are compared as object arrays, so order, count and types matter: 5000L and 5000
 * are not the same here. Duration and colour conversion are tested directly.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class LocalNotificationTests
{
    private static readonly Color32 Red = new(255, 68, 68, 255);

    /// <summary>
    /// Fails if the request makes no call or more than one. The plugin is installed before the
    /// request runs, and the host lives for this one request.
    /// </summary>
    private static (string Method, object[] Args) Only(Action request)
    {
        using var host = new HeadlessHost();
        var plugin = new RecordingNotificationPlugin();
        PlatformPlugins.Current.Notifications = plugin;
        request();
        return Assert.Single(plugin.Calls);
    }

    [Fact]
    public void A_notification_passes_its_twelve_arguments_in_order()
    {
        // The inner assertion checks that the given id is returned; the outer call captures what
        // the plugin received.
        var (method, args) = Only(() => Assert.Equal(1, LocalNotification.SendNotification(1, TimeSpan.FromSeconds(5), "Title", "Long message text", Red, true, true, true, "")));
        Assert.Equal("SetNotification", method);
        // The message is passed twice, the second time as ticker text, and the three true flags
        // become 1. The colour is 255 * 65536 + 68 * 256 + 68 = 16729156.
        Assert.Equal(new object[] { 1, 5000L, "Title", "Long message text", "Long message text", 1, 1, 1, "", "notify_icon_small", 16729156, StaticStrings.AndroidPackageName }, args);
    }

    [Fact]
    public void A_repeating_notification_puts_the_interval_after_the_ticker_text()
    {
        // Delay and interval are both 5000L, so the test shows that the interval has a place of
        // its own but would not notice the two being swapped.
        var (method, args) = Only(() => LocalNotification.SendRepeatingNotification(1, 5000L, 5000L, "Title", "Long message text with big icon", Red, false, true, false, "app_icon"));
        Assert.Equal("SetRepeatingNotification", method);
        Assert.Equal(new object[]
        {
            1, 5000L, "Title", "Long message text with big icon", "Long message text with big icon", 5000L, 0, 1, 0, "app_icon", "notify_icon_small", 16729156,
            StaticStrings.AndroidPackageName,
        }, args);
    }

    [Theory]
    [InlineData(5000.0, 5000L)]
    [InlineData(1.9, 1L)]
    [InlineData(0.0, 0L)]
    public void Durations_are_whole_milliseconds_cut_off(double ms, long passed) =>
        Assert.Equal(passed, LocalNotification.Milliseconds(TimeSpan.FromMilliseconds(ms)));

    [Theory]
    [InlineData(255, 68, 68, 255, 16729156)]
    [InlineData(255, 68, 68, 0, 16729156)]
    [InlineData(0, 0, 0, 255, 0)]
    [InlineData(1, 2, 3, 4, 66051)]
    public void Colours_drop_the_alpha_byte(byte r, byte g, byte b, byte a, int passed) =>
        Assert.Equal(passed, LocalNotification.ToInt(new Color32(r, g, b, a)));

    [Fact]
    public void Requests_without_an_id_return_the_fresh_one_they_passed()
    {
        var returned = 0;
        var (_, args) = Only(() => returned = LocalNotification.SendNotification(TimeSpan.FromMinutes(1), "t", "m", Red));
        // The caller needs the returned id to cancel later, so it must be the very one the plugin
        // was given.
        Assert.Equal(returned, args[0]);
        Assert.True(returned >= 0);
        Assert.Equal(60_000L, args[1]);
    }

    [Fact]
    public void Cancel_and_clear_call_their_methods_with_their_arguments()
    {
        var (cancel, id) = Only(() => LocalNotification.CancelNotification(1));
        Assert.Equal("CancelPendingNotification", cancel);
        Assert.Equal(new object[] { 1 }, id);
        var (method, args) = Only(LocalNotification.ClearNotifications);
        Assert.Equal("ClearShowingNotifications", method);
        Assert.Empty(args);
    }

    [Fact]
    public void Without_a_plugin_requests_are_dropped_quietly()
    {
        using var host = new HeadlessHost();
        // The id comes back even though nothing was scheduled, so callers need not know whether a
        // plugin exists.
        Assert.Equal(4, LocalNotification.SendNotification(4, 10L, "t", "m", Red));
        LocalNotification.ClearNotifications();
    }
}
