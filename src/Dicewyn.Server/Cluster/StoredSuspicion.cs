namespace Dicewyn.Server.Cluster;

/// <summary>One silo's suspicion of another, with its time.</summary>
internal sealed record StoredSuspicion(string Address, DateTime Time);
