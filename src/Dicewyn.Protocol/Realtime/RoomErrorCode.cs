namespace Dicewyn.Protocol.Realtime;

/// <summary>Why the room service refused a request; sent by name.</summary>
public enum RoomErrorCode
{
    NoMatchFound,
    NameTaken,
    RoomNotFound,
    RoomFull,
    RoomClosed,
    InvalidState,
    AuthenticationFailed,
    InvalidRequest,
    RateLimited,
    TooLarge,
    ServerError,
    WatchRefused,
}
