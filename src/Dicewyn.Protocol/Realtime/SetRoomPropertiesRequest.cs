namespace Dicewyn.Protocol.Realtime;

/// <summary>Set room properties; a key listed in <see cref="Remove"/> is deleted.</summary>
public sealed record SetRoomPropertiesRequest(Dictionary<string, PropertyValue>? Set, string[]? Remove) : RealtimeRequest;
