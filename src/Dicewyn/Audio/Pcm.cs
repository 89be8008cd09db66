namespace Dicewyn.Audio;

/// <summary>A mono sound as float samples from -1 to 1, mixed by adding voices into it.</summary>
public sealed class Pcm
{
    public const int SampleRate = 44100;

    public Pcm(float seconds) => Samples = new float[(int)(seconds * SampleRate)];

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Adds a voice: wave(t) shaped by a attack/decay envelope, starting at <paramref name="at"/> seconds.</summary>
    public void Add(float at, float length, Func<float, float> wave, float gain, float attack = 0.005f)
    {
        var start = (int)(at * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && start + i < Samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1, t / attack) * MathF.Exp(-4.5f * t / length) * MathF.Min(1, (length - t) / 0.01f);
            Samples[start + i] += wave(t) * env * gain;
        }
    }

    /// <summary>Scales the peak to <paramref name="peak"/> so that every sound plays at a like loudness.</summary>
    public Pcm Normalise(float peak = 0.8f)
    {
        var max = Samples.Max(MathF.Abs);
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }
        return this;
    }

    public short[] ToInt16() => Samples.Select(s => (short)Math.Clamp((int)(s * 32767), short.MinValue, short.MaxValue)).ToArray();
}
