namespace Dicewyn.Protocol.Realtime;

/// <summary>An event for the other players of the room: code <see cref="C"/>, and an integer <see cref="I"/>, a text <see cref="S"/> or neither.</summary>
public sealed record RaiseEventRequest(byte C, int? I, string? S) : RealtimeRequest;
