namespace Dicewyn.Protocol.Realtime;

/// <summary>A player whose seat was kept is back in it.</summary>
public sealed record PlayerBackNotice(int Actor, string Name) : RealtimeNotice;
