namespace Dicewyn.Engine.Device;

/// <summary>Screenshots of the current world's window, saved in the profile's data folder.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves a screenshot under a plain file name (no folders) in the data folder and returns its
    /// full path. A name with folder parts is refused, so game text can never write elsewhere.
    /// </summary>
    public static string CaptureScreenshot(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (!string.Equals(Path.GetFileName(fileName), fileName, StringComparison.Ordinal) || fileName is "." or "..")
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }
        var world = World.Current;
        var folder = world.DataFolder ?? Path.GetTempPath();
        var path = Path.Combine(folder, fileName);
        world.Services.Screenshots.Capture(path);
        return path;
    }
}
