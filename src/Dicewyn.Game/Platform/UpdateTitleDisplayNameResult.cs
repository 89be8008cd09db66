namespace Dicewyn.Game.Platform;

/// <summary>The display name as stored.</summary>
/// <param name="DisplayName">The stored name.</param>
public sealed record UpdateTitleDisplayNameResult(string DisplayName);
