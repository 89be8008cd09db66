namespace Dicewyn.Protocol.Backend;

/// <summary>Signs in to the local social network with one of its accounts, for an access token.</summary>
public sealed record SocialTokenMessage(string UserName, string Password)
{
    /// <summary>Keeps the password out of logs.</summary>
    public override string ToString() => $"SocialTokenMessage {{ UserName = {UserName} }}";
}
