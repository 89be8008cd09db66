namespace Dicewyn.Game.Platform;

/// <summary>The device's share sheet: hands a text, a subject and optionally a picture of the screen to the player's apps.</summary>
/// <remarks>Called on the engine's main thread; <c>done</c> runs there too.</remarks>
public interface IShareSheet
{
    /// <summary>
    /// Shares <paramref name="text"/> under <paramref name="subject"/>, with a screenshot of the next
    /// drawn frame when <paramref name="withScreenshot"/> is set. <paramref name="done"/> is called
    /// once with a short line for the player saying where the share went, or null when nothing was shared.
    /// </summary>
    void Share(string text, string subject, bool withScreenshot, Action<string?> done);
}
