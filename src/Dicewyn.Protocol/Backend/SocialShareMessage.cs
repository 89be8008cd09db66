namespace Dicewyn.Protocol.Backend;

/// <summary>A link posted to the user's own feed.</summary>
public sealed record SocialShareMessage(string Link, string? Title, string? Description);
