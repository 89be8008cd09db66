namespace Dicewyn.Protocol.Realtime;

/// <summary>This client's dice nonce in hex, sent once the room's seed commitment is out.</summary>
public sealed record DiceRevealRequest(string N) : RealtimeRequest;
