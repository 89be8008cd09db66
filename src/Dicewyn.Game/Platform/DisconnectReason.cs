namespace Dicewyn.Game.Platform;

/// <summary>Why a room or chat connection ended.</summary>
public enum DisconnectReason
{
    /// <summary>The client asked to disconnect.</summary>
    ClientRequest,

    /// <summary>The server could not be reached.</summary>
    ServerUnreachable,

    /// <summary>The token or the username was refused.</summary>
    AuthenticationRefused,

    /// <summary>The server answered nothing within the keep-alive limit.</summary>
    Timeout,

    /// <summary>The connection dropped.</summary>
    ConnectionLost,

    /// <summary>The program stayed paused longer than the background time-out.</summary>
    BackgroundTimeout,

    /// <summary>The server closed the connection (shutdown, or a limit was broken).</summary>
    ServerClosed,
}
