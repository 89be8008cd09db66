namespace Dicewyn.Notifications;

/// <summary>A notification on screen: the game's id and the id the notification service gave it.</summary>
public sealed record ShownNotification(int Id, uint ServiceId);
