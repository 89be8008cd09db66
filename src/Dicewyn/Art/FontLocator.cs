using System.Diagnostics;

namespace Dicewyn.Art;

/// <summary>Finds the font files the game draws its text with: fontconfig first, the bundled copy otherwise.</summary>
public static class FontLocator
{
    public static string Regular { get; } = Find("DejaVu Sans", "DejaVuSans.ttf");

    public static string Bold { get; } = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");

    private static string Find(string pattern, string bundledName)
    {
        var bundled = Path.Combine(AppContext.BaseDirectory, "Fonts", bundledName);
        var found = AskFontconfig(pattern);
        // fontconfig answers with its best substitute; keep it only when it is the family we asked for,
        // so that the glyph coverage is the one the texts were checked against.
        if (found is not null && string.Equals(Path.GetFileName(found), bundledName, StringComparison.Ordinal) && File.Exists(found))
        {
            return found;
        }
        return bundled;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p is null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEnd();
            return p.WaitForExit(2000) && p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
