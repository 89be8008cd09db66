namespace Dicewyn.Protocol.Backend;

/// <summary>A sign-in: the player, whether the account is new, and the session to send as a bearer token.</summary>
public sealed record LoginAnswer(string PlayerId, bool NewlyCreated, string SessionToken, DateTime SessionExpiresAt)
{
    public override string ToString() => $"LoginAnswer {{ PlayerId = {PlayerId}, NewlyCreated = {NewlyCreated} }}";
}
