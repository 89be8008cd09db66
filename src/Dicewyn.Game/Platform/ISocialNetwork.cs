namespace Dicewyn.Game.Platform;

/// <summary>
/// The social network as the game sees it: initialise, sign in (the network's own login screen gives the
/// user name and password), graph requests by path, invitations (app requests) and link sharing.
/// </summary>
/// <remarks>
/// Every request reports exactly once, through its callback, on the engine's main thread, and never throws:
/// refusals and network failures arrive as an error text. The access token is never logged.
/// </remarks>
public interface ISocialNetwork
{
    /// <summary>True once <see cref="Init"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>The token of the last login, or null before one.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Initialises the client; <paramref name="onInitComplete"/> runs on the main thread when it is ready.</summary>
    void Init(Action? onInitComplete = null);

    /// <summary>Tells the network the app is in use.</summary>
    void ActivateApp();

    /// <summary>Signs in with the account the network's login screen was given, asking for <paramref name="permissions"/>.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials, Action<SocialLoginResult> done);

    /// <summary>Forgets the token (the player switched user).</summary>
    void LogOut();

    /// <summary>A graph GET by path with its query, such as "/me?fields=name".</summary>
    void GraphRequest(string path, Action<SocialGraphResult> done);

    /// <summary>Sends an invitation to the game to some of the user's friends.</summary>
    void AppRequest(string message, IReadOnlyList<string> to, Action<SocialAppRequestResult> done);

    /// <summary>Posts a link to the user's feed.</summary>
    void ShareLink(Uri link, string title, string description, Action<SocialShareResult> done);
}
