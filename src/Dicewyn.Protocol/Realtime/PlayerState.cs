namespace Dicewyn.Protocol.Realtime;

/// <summary>
/// A player of a room: its actor number and name (its authenticated user id); <see cref="Held"/> while its
/// connection is lost and its seat kept.
/// </summary>
public sealed record PlayerState(int Actor, string Name, bool? Held = null);
