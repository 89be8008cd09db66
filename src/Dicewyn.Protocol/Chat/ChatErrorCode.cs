namespace Dicewyn.Protocol.Chat;

/// <summary>Why the chat service refused a request; sent by name.</summary>
public enum ChatErrorCode
{
    InvalidRequest,
    InvalidState,
    AuthenticationFailed,
    RateLimited,
    TooLarge,
    ServerError,
}
