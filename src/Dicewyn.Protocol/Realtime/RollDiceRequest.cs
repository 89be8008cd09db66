namespace Dicewyn.Protocol.Realtime;

/// <summary>Asks the room to draw a roll for <see cref="Seat"/>; every player gets it as event 50.</summary>
public sealed record RollDiceRequest(int Seat) : RealtimeRequest;
