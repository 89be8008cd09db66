namespace Dicewyn.Game.Replays;

/// <summary>A seat of a kept match as it was shown: the player's identifier, name and avatar picture.</summary>
public sealed record ReplaySeat(string Id, string Name, string? Avatar);
