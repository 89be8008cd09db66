namespace Dicewyn.Game.Platform;

/// <summary>A failed room request: the reason and the service's message text.</summary>
/// <param name="Reason">Why it failed.</param>
/// <param name="Message">A message for logs and the join-failed window.</param>
public sealed record RoomFailure(RoomFailureReason Reason, string Message);
