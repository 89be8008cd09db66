namespace Dicewyn.Game.Platform;

/// <summary>The token the room and chat services accept.</summary>
/// <param name="Token">The token text; never logged.</param>
/// <param name="ExpiresAt">When the services stop accepting it, in UTC.</param>
public sealed record RoomTokenResult(string Token, DateTime ExpiresAt)
{
    /// <summary>Keeps the token out of logs.</summary>
    public override string ToString() => $"RoomTokenResult {{ ExpiresAt = {ExpiresAt:O} }}";
}
