/*
 * A room token with its expiry; ToString prints only the expiry.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record RoomTokenAnswer(string Token, DateTime ExpiresAt)
{
    public override string ToString() => $"RoomTokenAnswer {{ ExpiresAt = {ExpiresAt:O} }}";
}
