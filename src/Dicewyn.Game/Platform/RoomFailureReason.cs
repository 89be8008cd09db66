namespace Dicewyn.Game.Platform;

/// <summary>Why a room request failed.</summary>
public enum RoomFailureReason
{
    /// <summary>No open, visible room matched a random join.</summary>
    NoMatchFound,

    /// <summary>A room of that name already exists.</summary>
    NameTaken,

    /// <summary>No room of that name exists.</summary>
    RoomNotFound,

    /// <summary>The room is full.</summary>
    RoomFull,

    /// <summary>The room is closed to newcomers.</summary>
    RoomClosed,

    /// <summary>The request was made in a state that does not allow it (not connected, already in a room...).</summary>
    InvalidState,

    /// <summary>The request itself was malformed (bad name, options out of range).</summary>
    InvalidRequest,

    /// <summary>Too many requests in a short time.</summary>
    RateLimited,

    /// <summary>The connection ended before an answer came.</summary>
    ConnectionLost,

    /// <summary>The service failed on its side.</summary>
    ServerError,
}
