namespace Dicewyn.Protocol.Backend;

/// <summary>The post the share made.</summary>
public sealed record SocialShareAnswer(string Id);
