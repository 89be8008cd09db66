namespace Dicewyn.Protocol.Realtime;

/// <summary>A player's connection dropped; its seat is kept for <see cref="Seconds"/> more.</summary>
public sealed record PlayerHeldNotice(int Actor, string Name, double Seconds) : RealtimeNotice;
