/*
 * Stands in for the platform's notification plugin and schedules nothing: each call becomes a
 * method name with its boxed arguments in one list, which tests read to check what the game asked
 * for and in which order.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Menu;

/// <summary>Remembers every plugin call with its arguments in the order the plugin reads them.</summary>
internal sealed class RecordingNotificationPlugin : INotificationPlugin
{
    public List<(string Method, object[] Args)> Calls { get; } = [];

    /// <summary>
    /// Evaluated afresh on each enumeration, so calls recorded later show up too.
    /// </summary>
    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public void SetNotification(int id, long delayMs, string title, string message, string ticker, int sound, int vibrate, int lights,
        string bigIcon, string smallIcon, int bgColor, string bundle) =>
        Calls.Add((nameof(SetNotification), [id, delayMs, title, message, ticker, sound, vibrate, lights, bigIcon, smallIcon, bgColor, bundle]));

    /// <summary>
    /// The repeat interval sits between ticker and sound, which shifts the later arguments one
    /// place compared with SetNotification.
    /// </summary>
    public void SetRepeatingNotification(int id, long delayMs, string title, string message, string ticker, long repeatMs, int sound,
        int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string bundle) =>
        Calls.Add((nameof(SetRepeatingNotification), [id, delayMs, title, message, ticker, repeatMs, sound, vibrate, lights, bigIcon, smallIcon, bgColor, bundle]));

    public void CancelPendingNotification(int id) => Calls.Add((nameof(CancelPendingNotification), [id]));

    public void ClearShowingNotifications() => Calls.Add((nameof(ClearShowingNotifications), []));
}
