using Tmds.DBus.Protocol;

namespace Dicewyn.Tests.Notifications;

/// <summary>One call the test's notification service received.</summary>
/// <param name="Method">"Notify" or "CloseNotification".</param>
/// <param name="Id">For Notify the id it answered with; for CloseNotification the id to close.</param>
public sealed record NotificationServiceCall(
    string Method,
    uint Id,
    uint ReplacesId = 0,
    string AppName = "",
    string AppIcon = "",
    string Summary = "",
    string Body = "",
    IReadOnlyDictionary<string, VariantValue>? Hints = null);
