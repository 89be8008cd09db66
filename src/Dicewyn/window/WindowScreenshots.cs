using Dicewyn.Engine.Device;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>Saves the drawn frame as PNG files: requests wait for the end of the next frame's drawing.</summary>
public sealed class WindowScreenshots : IScreenshotTaker
{
    private readonly List<string> pending = [];

    public void Capture(string fullPath) => pending.Add(fullPath);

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
            foreach (var path in pending)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                if (!Raylib.ExportImage(image, path))
                {
                    errors.WriteLine($"Could not write the screenshot {path}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }
}
