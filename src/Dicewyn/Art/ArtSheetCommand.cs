/*
 * Generates the picture catalogue, writes its sheets into the given folder, renders each listed
 * sound as a WAV file in a sounds subfolder, then reports paths, counts and timing to the supplied
 * writer and returns 0.
 */
using System.Diagnostics;
using Dicewyn.Audio;

namespace Dicewyn.Art;

/// <summary>The --art-sheet run: every picture onto PNG sheets and every sound into a WAV file.</summary>
public static class ArtSheetCommand
{
    public static async Task<int> RunAsync(string folder, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var catalog = await ArtCatalog.GenerateAsync();
        // Read before anything is written, so the reported time covers picture generation alone.
        var generated = clock.ElapsedMilliseconds;
        var sheets = ArtSheetWriter.Write(catalog, folder);
        var sounds = Path.Combine(folder, "sounds");
        Directory.CreateDirectory(sounds);
        foreach (var (name, make) in SoundSynth.All)
        {
            WavWriter.Write(Path.Combine(sounds, name + ".wav"), make().ToInt16());
        }
        output.WriteLine($"Generated {catalog.Pictures.Count} pictures in {generated} ms.");
        foreach (var sheet in sheets)
        {
            output.WriteLine($"Wrote {sheet}");
        }
        output.WriteLine($"Wrote {SoundSynth.All.Count} sounds to {sounds}");
        return 0;
    }
}
