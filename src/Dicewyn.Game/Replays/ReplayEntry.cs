namespace Dicewyn.Game.Replays;

/// <summary>A kept match in the list: its file, and the match or why it cannot be played.</summary>
public sealed record ReplayEntry(string FileName, MatchReplay? Replay, string? Problem);
