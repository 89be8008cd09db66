namespace Dicewyn.Engine.Device;

/// <summary>The headless host's screenshots: there is no window, so nothing is written.</summary>
public sealed class NullScreenshotTaker : IScreenshotTaker
{
    /// <summary>A shared instance.</summary>
    public static NullScreenshotTaker Instance { get; } = new();

    /// <inheritdoc />
    public void Capture(string fullPath)
    {
    }
}
