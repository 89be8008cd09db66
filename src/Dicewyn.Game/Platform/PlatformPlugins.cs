using Dicewyn.Engine;

namespace Dicewyn.Game.Platform;

/// <summary>
/// The device plugins of the current world, set by the program at start-up. Null where the host has
/// none (the headless host), and callers then do nothing.
/// </summary>
public sealed class PlatformPlugins
{
    /// <summary>The set of the current world.</summary>
    public static PlatformPlugins Current => World.Current.GetSingleton<PlatformPlugins>();

    /// <summary>The local-notification plugin.</summary>
    public INotificationPlugin? Notifications { get; set; }

    /// <summary>The share sheet.</summary>
    public IShareSheet? ShareSheet { get; set; }

    /// <summary>The first ad network: banner, interstitial and rewarded placements by id.</summary>
    public IAdNetwork? Ads { get; set; }

    /// <summary>The second ad network: video placements by name.</summary>
    public IAdNetwork? VideoAds { get; set; }
}
