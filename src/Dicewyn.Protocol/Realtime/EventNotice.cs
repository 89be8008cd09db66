namespace Dicewyn.Protocol.Realtime;

/// <summary>An event from actor <see cref="A"/>: code <see cref="C"/>, integer <see cref="I"/> or text <see cref="S"/>.</summary>
public sealed record EventNotice(byte C, int? I, string? S, int A) : RealtimeNotice;
