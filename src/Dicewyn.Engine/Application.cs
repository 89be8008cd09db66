using Dicewyn.Engine.Device;

namespace Dicewyn.Engine;

/// <summary>Facts about the running application, for the current world.</summary>
public static class Application
{
    /// <summary>The profile's own data folder (preferences, screenshots, logs); empty when the host keeps no files.</summary>
    public static string persistentDataPath => World.Current.DataFolder ?? string.Empty;

    /// <summary>Whether the configured server answers, as last probed by the host.</summary>
    public static NetworkReachability internetReachability => World.Current.Services.Reachability.Current;

    /// <summary>True while the application is in the background.</summary>
    public static bool isPaused => World.Current.IsApplicationPaused;

    /// <summary>The game's version text.</summary>
    public static string version => World.Current.Services.Version;

    /// <summary>Asks the host to close the application after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>Opens an address in the user's browser through the host (http and https only).</summary>
    public static void OpenURL(string url) => World.Current.Services.OpenUrl(url);
}
