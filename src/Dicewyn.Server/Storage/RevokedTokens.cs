namespace Dicewyn.Server.Storage;

/// <summary>An account whose sessions just ended: room tokens issued under an older generation are refused.</summary>
public sealed record RevokedTokens(string PlayerId, long Generation);
