using Dicewyn.Engine;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>The notification plugin of the current world; none (requests dropped) until the program installs one.</summary>
public sealed class NotificationPlugin
{
    /// <summary>The plugin of the current world, or null.</summary>
    public static INotificationPlugin? Current
    {
        get => World.Current.GetSingleton<NotificationPlugin>().plugin;
        set => World.Current.GetSingleton<NotificationPlugin>().plugin = value;
    }

    private INotificationPlugin? plugin;
}
