namespace Dicewyn.Protocol.Backend;

/// <summary>The id the network gave the invitation, and whom it reached.</summary>
public sealed record SocialAppRequestAnswer(string Request, IReadOnlyList<string> To);
