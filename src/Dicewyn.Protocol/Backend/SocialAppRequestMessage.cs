namespace Dicewyn.Protocol.Backend;

/// <summary>An invitation through the social network to some of the sender's friends.</summary>
public sealed record SocialAppRequestMessage(string Message, IReadOnlyList<string> To);
