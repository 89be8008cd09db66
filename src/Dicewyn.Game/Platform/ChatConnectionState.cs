namespace Dicewyn.Game.Platform;

/// <summary>Stages of a chat-service connection.</summary>
public enum ChatConnectionState
{
    /// <summary>No connection.</summary>
    Disconnected,

    /// <summary>Connecting and authenticating.</summary>
    Connecting,

    /// <summary>Connected and authenticated.</summary>
    Connected,
}
