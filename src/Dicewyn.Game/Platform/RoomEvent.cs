namespace Dicewyn.Game.Platform;

/// <summary>An event relayed from another player of the room.</summary>
/// <param name="Code">The event code.</param>
/// <param name="Content">The content.</param>
/// <param name="SenderActorNumber">The sender's actor number, set by the service (never by the sender).</param>
public sealed record RoomEvent(byte Code, EventContent Content, int SenderActorNumber)
{
    /// <summary>Sent while this client's connection was down, and handed on as it came back.</summary>
    public bool Replayed { get; init; }
}
