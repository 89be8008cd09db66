namespace Dicewyn.Game.Platform;

/// <summary>
/// The device's local-notification plugin, reached the way a platform bridge reaches a plugin
/// class: a static method of a named class called with a list of arguments read by position.
/// The methods are "SetNotification", "SetRepeatingNotification", "CancelPendingNotification" and
/// "ClearShowingNotifications". No call reports success or failure.
/// </summary>
public interface INotificationPlugin
{
    /// <summary>Calls the static method <paramref name="methodName"/> of the class <paramref name="className"/> once.</summary>
    void CallStatic(string className, string methodName, params object[] args);
}
