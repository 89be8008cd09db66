using System.Globalization;
using Dicewyn.Engine.Input;
using Dicewyn.Game.Platform;

namespace Dicewyn.Window;

/// <summary>
/// The desktop's share sheet: the desktop has no sharing apps to hand a post to, so the text goes
/// to the clipboard, ready to paste, and the window's picture is saved in the user's Pictures folder.
/// </summary>
public sealed class WindowShareSheet(WindowScreenshots screenshots, IClipboard clipboard, Func<string> picturesFolder) : IShareSheet
{
    public void Share(string text, string subject, bool withScreenshot, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        clipboard.SetText(text ?? "");
        if (!withScreenshot)
        {
            done("Copied to the clipboard");
            return;
        }
        var path = FreeName(picturesFolder());
        screenshots.Capture(path, saved => done(saved ? path : null));
    }

    private static string FreeName(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"Dicewyn {stamp}.png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"Dicewyn {stamp} ({n}).png");
        }
        return path;
    }
}
