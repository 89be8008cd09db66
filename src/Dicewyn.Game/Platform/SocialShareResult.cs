namespace Dicewyn.Game.Platform;

/// <summary>The answer to a link share: cancelled, the error, and the id of the post it made (null when none was made).</summary>
public sealed record SocialShareResult(bool Cancelled, string? Error, string? PostId);
