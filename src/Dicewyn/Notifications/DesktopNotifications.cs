using System.Threading.Channels;
using Dicewyn.Game.Platform;
using Tmds.DBus.Protocol;

namespace Dicewyn.Notifications;

/// <summary>
/// The local-notification plugin of the desktop: keeps pending notifications in the profile folder
/// and shows each at its time through the session's notification service over D-Bus, while the
/// program runs, or once at the next start when its time passed while the program was closed.
/// </summary>
/// <remarks>
/// The game calls in on its main thread and never waits: every request is queued and carried out
/// in order on one background worker, which alone touches the lists and the bus. Without a session
/// bus the plugin says so in one log line and does nothing else.
/// </remarks>
public sealed class DesktopNotifications : INotificationPlugin, IAsyncDisposable
{
    /// <summary>The hint that carries the background colour (red × 65536 + green × 256 + blue); the desktop has no standard one.</summary>
    public const string ColourHint = "x-dicewyn-background-colour";

    private const string AppName = "Dicewyn";

    private readonly Channel<(Func<Task> Run, bool IsMarker)> work = Channel.CreateUnbounded<(Func<Task> Run, bool IsMarker)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly NotificationFile file;
    private readonly TimeProvider time;
    private readonly Action<string> log;
    private readonly HashSet<string> logged = new(StringComparer.Ordinal);
    private readonly Task worker;
    private readonly Task ticker;
    private NotificationBus? bus;
    private volatile bool off;

    private DesktopNotifications(string profileFolder, Action<string> log, string? busAddress, TimeProvider time, TimeSpan? checkEvery)
    {
        file = new NotificationFile(profileFolder);
        this.time = time;
        this.log = log;
        if (string.IsNullOrEmpty(busAddress))
        {
            off = true;
            log("Notifications: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); desktop notifications are off.");
            worker = ticker = Task.CompletedTask;
            return;
        }
        worker = Task.Run(() => RunAsync(busAddress));
        ticker = checkEvery is { } period ? Task.Run(() => TickAsync(period)) : Task.CompletedTask;
    }

    /// <summary>Starts the plugin for a profile.</summary>
    /// <param name="profileFolder">Where the pending notifications are kept.</param>
    /// <param name="log">Where the plugin reports trouble; called from a background thread.</param>
    /// <param name="busAddress">The session bus, or null where there is none.</param>
    /// <param name="time">The clock of due times.</param>
    /// <param name="checkEvery">How often due notifications are looked for; null only on request (<see cref="CheckDueAsync"/>).</param>
    public static DesktopNotifications Start(string profileFolder, Action<string> log, string? busAddress, TimeProvider? time = null, TimeSpan? checkEvery = null) =>
        new(profileFolder, log, busAddress, time ?? TimeProvider.System, checkEvery);

    /// <summary>The session bus of this login, or null.</summary>
    public static string? SessionBusAddress => DBusAddress.Session;

    /// <inheritdoc />
    public void SetNotification(int id, long delayMs, string title, string message, string ticker, int sound, int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string bundle) =>
        Schedule(id, delayMs, 0, title, message, sound, bigIcon, smallIcon, bgColor, bundle);

    /// <inheritdoc />
    public void SetRepeatingNotification(int id, long delayMs, string title, string message, string ticker, long repeatMs, int sound, int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string bundle) =>
        Schedule(id, delayMs, Math.Max(repeatMs, 0), title, message, sound, bigIcon, smallIcon, bgColor, bundle);

    /// <inheritdoc />
    public void CancelPendingNotification(int id) => Post(() =>
    {
        if (file.Pending.RemoveAll(p => p.Id == id) > 0)
        {
            file.Save();
        }
        return Task.CompletedTask;
    });

    /// <inheritdoc />
    public void ClearShowingNotifications() => Post(async () =>
    {
        var shown = file.Shown.ToList();
        file.Shown.Clear();
        file.Save();
        foreach (var notification in shown)
        {
            await Try(() => bus!.CloseAsync(notification.ServiceId)).ConfigureAwait(false);
        }
    });

    /// <summary>Shows what is due now; completes when that and everything asked before is done.</summary>
    public Task CheckDueAsync()
    {
        Post(ShowDueAsync);
        return WhenIdleAsync();
    }

    /// <summary>Completes when every request made so far has been carried out.</summary>
    public Task WhenIdleAsync()
    {
        if (worker.IsCompleted)
        {
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!work.Writer.TryWrite((() =>
            {
                done.TrySetResult();
                return Task.CompletedTask;
            }, true)))
        {
            done.TrySetResult();
        }
        return done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        work.Writer.TryComplete();
        await Task.WhenAll(worker, ticker).ConfigureAwait(false);
        bus?.Dispose();
        stop.Dispose();
    }

    private void Schedule(int id, long delayMs, long repeatMs, string title, string message, int sound, string bigIcon, string smallIcon, int colour, string bundle)
    {
        // The delay counts from the call, however long the queue ahead of it.
        var due = time.GetUtcNow().ToUnixTimeMilliseconds() + Math.Max(delayMs, 0);
        var pending = new PendingNotification(id, due, repeatMs, title ?? "", message ?? "", sound != 0, bigIcon ?? "", smallIcon ?? "", colour, bundle ?? "");
        Post(() =>
        {
            file.Pending.RemoveAll(p => p.Id == id);
            file.Pending.Add(pending);
            file.Save();
            return ShowDueAsync();
        });
    }

    private void Post(Func<Task> step)
    {
        if (!off)
        {
            work.Writer.TryWrite((step, false));
        }
    }

    private async Task RunAsync(string address)
    {
        try
        {
            bus = await NotificationBus.ConnectAsync(address).ConfigureAwait(false);
            if (file.Load() is { } problem)
            {
                log(problem);
            }
            // What came due while the program was closed is shown now, once.
            await ShowDueAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            off = true;
            log($"Notifications: cannot reach the session bus ({e.Message}); desktop notifications are off.");
        }
        await foreach (var (step, isMarker) in work.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (off && !isMarker)
            {
                // Without the bus requests are dropped; only the idle markers still complete.
                continue;
            }
            try
            {
                await step().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogOnce($"Notifications: cannot write the pending list ({e.Message}).");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One bad request must not end the worker and with it every later one.
                LogOnce($"Notifications: a request failed ({e.GetType().Name}: {e.Message}).");
            }
        }
    }

    private async Task TickAsync(TimeSpan period)
    {
        using var timer = new PeriodicTimer(period, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                Post(ShowDueAsync);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ShowDueAsync()
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var due = file.Pending.Where(p => p.DueUnixMs <= now).OrderBy(p => p.DueUnixMs).ToList();
        if (due.Count == 0)
        {
            return;
        }
        foreach (var notification in due)
        {
            file.Pending.Remove(notification);
            if (notification.RepeatMs > 0)
            {
                // The next showing after now; showings missed while closed are not made up one by one.
                var next = notification.DueUnixMs + (notification.RepeatMs * (((now - notification.DueUnixMs) / notification.RepeatMs) + 1));
                file.Pending.Add(notification with { DueUnixMs = next });
            }
            await ShowAsync(notification).ConfigureAwait(false);
        }
        file.Save();
    }

    private async Task ShowAsync(PendingNotification notification)
    {
        var earlier = file.Shown.FirstOrDefault(s => s.Id == notification.Id);
        var hints = new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["urgency"] = VariantValue.Byte(1),
            [ColourHint] = VariantValue.Int32(notification.Colour),
        };
        if (notification.Sound)
        {
            hints["sound-name"] = VariantValue.String("message-new-instant");
        }
        else
        {
            hints["suppress-sound"] = VariantValue.Bool(true);
        }
        if (notification.BigIcon.Length > 0)
        {
            hints["image-path"] = VariantValue.String(notification.BigIcon);
        }
        if (notification.Bundle.Length > 0)
        {
            hints["desktop-entry"] = VariantValue.String(notification.Bundle);
        }
        uint serviceId = 0;
        await Try(async () => serviceId = await bus!.NotifyAsync(AppName, earlier?.ServiceId ?? 0, notification.SmallIcon,
            notification.Title, notification.Message, hints).ConfigureAwait(false)).ConfigureAwait(false);
        if (serviceId != 0)
        {
            file.Shown.RemoveAll(s => s.Id == notification.Id);
            file.Shown.Add(new ShownNotification(notification.Id, serviceId));
        }
    }

    private async Task Try(Func<Task> call)
    {
        try
        {
            await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or DBusReadException or DBusUnexpectedValueException or ObjectDisposedException or InvalidOperationException)
        {
            LogOnce($"Notifications: the notification service did not take a request ({e.Message}).");
        }
    }

    private void LogOnce(string line)
    {
        if (logged.Add(line))
        {
            log(line);
        }
    }
}
