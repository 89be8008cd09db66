namespace Dicewyn.Protocol.Realtime;

/// <summary>
/// An event from actor <see cref="A"/>: code <see cref="C"/>, integer <see cref="I"/> or text <see cref="S"/>.
/// <see cref="N"/> is its place in the room's event log (from 1), by which a client that comes back to its
/// seat knows what it has already seen; null when the log is full.
/// </summary>
public sealed record EventNotice(byte C, int? I, string? S, int A, int? N = null) : RealtimeNotice;
