namespace Dicewyn.Game.Platform;

/// <summary>Stages of a room-service connection.</summary>
public enum RoomConnectionState
{
    /// <summary>No connection.</summary>
    Disconnected,

    /// <summary>Connecting and authenticating.</summary>
    Connecting,

    /// <summary>At the master server, in no lobby and no room.</summary>
    ConnectedToMaster,

    /// <summary>In the default lobby.</summary>
    InLobby,

    /// <summary>A join or create request is on its way.</summary>
    Joining,

    /// <summary>In a room.</summary>
    InRoom,

    /// <summary>Leaving a room.</summary>
    Leaving,

    /// <summary>
    /// The connection dropped during a match and the client is connecting again to the seat its room keeps;
    /// still in the room, but nothing reaches the others until it is back.
    /// </summary>
    Reconnecting,
}
