namespace Dicewyn.Protocol.Backend;

/// <summary>Asks the local social network for an access token of one of its users.</summary>
public sealed record SocialTokenMessage(string SocialUserId, string Name);
