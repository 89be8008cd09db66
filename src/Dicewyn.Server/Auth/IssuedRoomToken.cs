namespace Dicewyn.Server.Auth;

/// <summary>A room token and when it stops being accepted.</summary>
public sealed record IssuedRoomToken(string Token, DateTime ExpiresAt)
{
    public override string ToString() => $"IssuedRoomToken {{ ExpiresAt = {ExpiresAt:O} }}";
}
