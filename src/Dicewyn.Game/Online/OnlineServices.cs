using Dicewyn.Engine;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// The online services beside those in the shared state: the chat client and the protected store of
/// the remembered password. One set per world, filled by the program at start-up.
/// </summary>
public sealed class OnlineServices
{
    /// <summary>The set of the current world.</summary>
    public static OnlineServices Current => World.Current.GetSingleton<OnlineServices>();

    /// <summary>The presence chat client; null where there is no server.</summary>
    public IChatService? Chat { get; set; }

    /// <summary>The social network; null where there is none (offline, or the server does not run one).</summary>
    public ISocialNetwork? Social { get; set; }

    /// <summary>Where the remembered e-mail password is kept.</summary>
    public ISecureCredentialStore Credentials { get; set; } = new MemoryCredentialStore();
}
