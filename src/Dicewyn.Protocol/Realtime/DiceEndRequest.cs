namespace Dicewyn.Protocol.Realtime;

/// <summary>The match is over: the room reveals its dice seed and draws no more.</summary>
public sealed record DiceEndRequest : RealtimeRequest;
