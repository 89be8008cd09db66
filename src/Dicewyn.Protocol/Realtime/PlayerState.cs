namespace Dicewyn.Protocol.Realtime;

/// <summary>A player of a room: its actor number and name (its authenticated user id).</summary>
public sealed record PlayerState(int Actor, string Name);
