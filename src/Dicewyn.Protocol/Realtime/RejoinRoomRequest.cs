namespace Dicewyn.Protocol.Realtime;

/// <summary>
/// Back to the seat the room keeps for this player after its connection dropped; <see cref="Seen"/> is the
/// log place of the last event of the others it received (0: none). <see cref="Whole"/> asks for the
/// player's own events too: a program started again knows nothing of the match.
/// </summary>
public sealed record RejoinRoomRequest(string Name, int Seen, bool? Whole = null) : RealtimeRequest;
