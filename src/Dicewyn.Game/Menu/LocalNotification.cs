/*
 * Turns notification requests into calls on the platform's plugin. The overloads taking a TimeSpan
 * convert it to whole milliseconds and forward to the one taking long values, which makes the
 * plugin call; those without an id draw a random one first. No record of sent ids is kept here, so
 * a caller that wants to cancel a request must hold on to the returned id.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The bridge to the device's notification plugin: each request is one call of the plugin with its
/// arguments in the fixed order the plugin reads them.
/// </summary>
public static class LocalNotification
{
    public const string SmallIconName = "notify_icon_small";

    public static int SendNotification(int id, long delayMs, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "")
    {
        // The message fills two neighbouring arguments. The colour travels as one number: red 255,
        // green 128, blue 0 gives 16711680 + 32768 + 0 = 16744448.
        Plugin?.SetNotification(id, delayMs, title, message, message, Flag(sound), Flag(vibrate), Flag(lights),
            bigIcon, SmallIconName, ToInt(bgColor), StaticStrings.AndroidPackageName);
        // Returned even when there is no plugin and nothing was sent, so the id is no proof of a
        // scheduled notification.
        return id;
    }

    public static int SendNotification(int id, TimeSpan delay, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendNotification(id, Milliseconds(delay), title, message, bgColor, sound, vibrate, lights, bigIcon);

    /// <summary>
    /// The id is drawn here, so the return value is the caller's only way to learn it.
    /// </summary>
    public static int SendNotification(TimeSpan delay, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendNotification(FreshId(), Milliseconds(delay), title, message, bgColor, sound, vibrate, lights, bigIcon);

    public static int SendRepeatingNotification(int id, long delayMs, long timeoutMs, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "")
    {
        // The timeout comes after the two message arguments here, not beside the delay as in this
        // method's own parameters; both are long, so a swap would still compile.
        Plugin?.SetRepeatingNotification(id, delayMs, title, message, message, timeoutMs, Flag(sound), Flag(vibrate), Flag(lights),
            bigIcon, SmallIconName, ToInt(bgColor), StaticStrings.AndroidPackageName);
        return id;
    }

    public static int SendRepeatingNotification(int id, TimeSpan delay, TimeSpan timeout, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendRepeatingNotification(id, Milliseconds(delay), Milliseconds(timeout), title, message, bgColor, sound, vibrate, lights, bigIcon);

    public static int SendRepeatingNotification(TimeSpan delay, TimeSpan timeout, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendRepeatingNotification(FreshId(), Milliseconds(delay), Milliseconds(timeout), title, message, bgColor, sound, vibrate, lights, bigIcon);

    public static void CancelNotification(int id) => Plugin?.CancelPendingNotification(id);

    public static void ClearNotifications() => Plugin?.ClearShowingNotifications();

    /// <summary>Red × 65536 + green × 256 + blue; the alpha byte is dropped.</summary>
    public static int ToInt(Color32 color) => color.r * 65536 + color.g * 256 + color.b;

    /// <summary>Whole milliseconds of a duration, fractions cut off.</summary>
    public static long Milliseconds(TimeSpan span) => (long)span.TotalMilliseconds;

    private static int Flag(bool on) => on ? 1 : 0;

    /// <summary>
    /// Drawn from zero upwards without a check against ids already in use.
    /// </summary>
    private static int FreshId() => GameRandom.Range(0, int.MaxValue);

    // None on the headless host: requests are then dropped, as the plugin itself reports nothing.
    private static INotificationPlugin? Plugin => PlatformPlugins.Current.Notifications;
}

