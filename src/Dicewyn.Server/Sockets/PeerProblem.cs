namespace Dicewyn.Server.Sockets;

/// <summary>What the socket layer tells a peer about before each service words it in its own error code.</summary>
internal enum PeerProblem
{
    TooLarge,
    RateLimited,
    InvalidRequest,
    AuthenticationFailed,
}
