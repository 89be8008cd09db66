namespace Dicewyn.Protocol.Realtime;

/// <summary>
/// Asks the room to draw a roll for <see cref="Seat"/>; every player gets it as event 50. <see cref="K"/>
/// numbers the roll asked for (from 1): the room draws it only while it is the next one, so an ask made
/// again, or by a second client, never draws twice. Without it the next roll is drawn.
/// </summary>
public sealed record RollDiceRequest(int Seat, int? K = null) : RealtimeRequest;
