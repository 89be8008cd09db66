using Dicewyn.Engine.Device;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>Saves the drawn frame as PNG files: requests wait for the end of the next frame's drawing.</summary>
public sealed class WindowScreenshots : IScreenshotTaker
{
    private readonly List<(string Path, Action<bool>? Saved)> pending = [];

    public void Capture(string fullPath) => pending.Add((fullPath, null));

    /// <summary>True while a screenshot waits for the next drawn frame.</summary>
    public bool Pending => pending.Count > 0;

    /// <summary>Saves the next drawn frame at <paramref name="fullPath"/> and then tells <paramref name="saved"/> whether it worked.</summary>
    public void Capture(string fullPath, Action<bool> saved) => pending.Add((fullPath, saved));

    /// <summary>Called after the frame is drawn and before it is shown: writes every requested file.</summary>
    public void SaveRequested(TextWriter errors)
    {
        if (pending.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, saved) in pending)
            {
                var written = false;
                try
                {
                    var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(folder))
                    {
                        Directory.CreateDirectory(folder);
                    }
                    written = Raylib.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"Could not make the folder of {path}: {e.Message}");
                }
                if (!written)
                {
                    errors.WriteLine($"Could not write the screenshot {path}");
                }
                saved?.Invoke(written);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }
}
