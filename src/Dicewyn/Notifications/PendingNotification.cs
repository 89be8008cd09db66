namespace Dicewyn.Notifications;

/// <summary>A notification waiting for its time, as the profile folder keeps it.</summary>
/// <param name="RepeatMs">Milliseconds between showings, or 0 for a one-time notification.</param>
/// <param name="DueUnixMs">When it is next shown, in Unix milliseconds.</param>
public sealed record PendingNotification(
    int Id,
    long DueUnixMs,
    long RepeatMs,
    string Title,
    string Message,
    bool Sound,
    string BigIcon,
    string SmallIcon,
    int Colour,
    string Bundle);
