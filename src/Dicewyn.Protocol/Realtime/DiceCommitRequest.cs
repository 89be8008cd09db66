namespace Dicewyn.Protocol.Realtime;

/// <summary>The hex SHA-256 of this client's dice nonce, sent before the room's seed commitment is out.</summary>
public sealed record DiceCommitRequest(string H) : RealtimeRequest;
