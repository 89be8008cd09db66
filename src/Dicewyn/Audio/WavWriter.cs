/*
 * Computes both size fields from the sample count first, so header and samples go out in one
 * forward pass.
 */
namespace Dicewyn.Audio;

/// <summary>Writes 16-bit mono PCM as a WAV file.</summary>
public static class WavWriter
{
    public static void Write(string path, short[] samples, int sampleRate = Pcm.SampleRate)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 3 samples give 36 + 6 = 42.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        // Bytes per second, at 2 bytes per mono sample.
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            w.Write(s);
        }
    }
}
