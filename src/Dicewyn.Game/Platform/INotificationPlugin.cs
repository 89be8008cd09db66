namespace Dicewyn.Game.Platform;

/// <summary>
/// The device's local-notification plugin, called with the fixed positional argument lists of the
/// notification bridge. Calls never throw and report nothing back; a plugin with no notification
/// service to reach does nothing.
/// </summary>
/// <remarks>Called on the engine's main thread.</remarks>
public interface INotificationPlugin
{
    /// <summary>Schedules one notification <paramref name="delayMs"/> from now, replacing a pending one with the same id.</summary>
    /// <param name="id">The notification id.</param>
    /// <param name="delayMs">Milliseconds until it is shown.</param>
    /// <param name="title">Title line.</param>
    /// <param name="message">Body text.</param>
    /// <param name="ticker">Ticker text (the bridge passes the message again).</param>
    /// <param name="sound">1 to play a sound, 0 for silence.</param>
    /// <param name="vibrate">1 to vibrate, 0 not.</param>
    /// <param name="lights">1 to blink the light, 0 not.</param>
    /// <param name="bigIcon">Large icon resource name, or empty for none.</param>
    /// <param name="smallIcon">Small icon resource name.</param>
    /// <param name="bgColor">Background colour, red × 65536 + green × 256 + blue.</param>
    /// <param name="bundle">The application's package identifier.</param>
    void SetNotification(int id, long delayMs, string title, string message, string ticker, int sound, int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string bundle);

    /// <summary>
    /// Schedules a notification <paramref name="delayMs"/> from now that is shown again every
    /// <paramref name="repeatMs"/>; the other arguments are those of <see cref="SetNotification"/>.
    /// </summary>
    void SetRepeatingNotification(int id, long delayMs, string title, string message, string ticker, long repeatMs, int sound, int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string bundle);

    /// <summary>Drops the pending notification with this id; one already shown stays.</summary>
    void CancelPendingNotification(int id);

    /// <summary>Closes every notification of this game that is on screen.</summary>
    void ClearShowingNotifications();
}
