namespace Dicewyn.Game.Platform;

/// <summary>The answer to an invitation: cancelled, the error, and the raw answer text.</summary>
public sealed record SocialAppRequestResult(bool Cancelled, string? Error, string RawResult);
