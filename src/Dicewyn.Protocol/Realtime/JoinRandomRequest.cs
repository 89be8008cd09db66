namespace Dicewyn.Protocol.Realtime;

/// <summary>Join an open, visible room whose lobby-listed properties equal <see cref="Expected"/>; MaxPlayers 0 means any.</summary>
public sealed record JoinRandomRequest(Dictionary<string, PropertyValue>? Expected, int MaxPlayers) : RealtimeRequest;
