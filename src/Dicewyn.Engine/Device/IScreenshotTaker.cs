namespace Dicewyn.Engine.Device;

/// <summary>Saves a picture of the window; the window host implements it.</summary>
public interface IScreenshotTaker
{
    /// <summary>Saves the next drawn frame as a PNG at <paramref name="fullPath"/>.</summary>
    void Capture(string fullPath);
}
