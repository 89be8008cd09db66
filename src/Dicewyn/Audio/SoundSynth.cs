/*
 * Builds the game's sound effects from formulas, looked up by name in `All`. Each entry is a
 * function that makes a new `Pcm` when called: it allocates a buffer, adds voices at their start
 * times and scales the result. Voice gains therefore matter only relative to each other, while the
 * `Normalise` argument sets how loud the finished sound is. A voice's `t` counts from its own
 * start, and whatever runs past the buffer's end is cut off.
 */
namespace Dicewyn.Audio;

/// <summary>The game's short sounds, synthesised.</summary>
public static class SoundSynth
{
    /// <summary>
    /// Names match by exact case, and the indexer throws for a name that is not listed.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<Pcm>> All { get; } = new Dictionary<string, Func<Pcm>>(StringComparer.Ordinal)
    {
        ["dice"] = Dice,
        ["step"] = Step,
        ["capture"] = Capture,
        ["home"] = Home,
        ["win"] = Win,
        ["own-turn"] = OwnTurn,
        ["opponent-turn"] = OpponentTurn,
        ["clock-warning"] = ClockWarning,
        ["player-joined"] = PlayerJoined,
        ["player-left"] = PlayerLeft,
        ["click"] = Click,
        ["extra-roll"] = ExtraRoll,
        ["forfeit"] = Forfeit,
        ["time-up"] = TimeUp,
    };

    /// <summary>
    /// Callers also pass a frequency that changes with `t`. The phase is then f(t) * t, so the
    /// pitch heard moves twice as fast as f does: 620 - 1800t sounds as 620 - 3600t, or 260 Hz at
    /// 0.1 s.
    /// </summary>
    private static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);

    /// <summary>A bell-like tone: a sine with a little of its octave and twelfth.</summary>
    private static Func<float, float> Bell(float f) => t => Sine(f, t) + 0.35f * Sine(f * 2, t) * MathF.Exp(-8 * t) + 0.15f * Sine(f * 3, t) * MathF.Exp(-14 * t);

    /// <summary>
    /// Each returned function owns its state and steps it once per call, ignoring the time passed
    /// in. The same seed repeats the same noise. The seed must not be zero, because shifts and xors
    /// keep zero at zero and the output would stay at -1.
    /// </summary>
    private static Func<float, float> Noise(uint seed)
    {
        var state = seed;
        return _ =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        };
    }

    /// <summary>
    /// Twelve steps double the frequency: 0 gives 440 Hz, 3 about 523 Hz and 12 gives 880 Hz.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    private static Pcm Dice()
    {
        var p = new Pcm(0.55f);
        // Clacks of a die tumbling on wood: short filtered noise bursts, closer together as it settles.
        float[] hits = [0, 0.09f, 0.17f, 0.24f, 0.3f, 0.35f, 0.39f];
        for (var i = 0; i < hits.Length; i++)
        {
            // Created outside the wave lambda so that its state carries on from sample to sample.
            // The seed differs per hit (13, 7932, ...), so no two clacks share their noise.
            var noise = Noise((uint)(i * 7919 + 13));
            var f = 900 + i * 110;
            // Gain falls from 1 to 0.4 over the seven hits while the tone climbs from 900 to 1560
            // Hz.
            p.Add(hits[i], 0.05f, t => noise(t) * 0.6f + Sine(f, t), 1f - i * 0.1f, 0.001f);
        }
        return p.Normalise();
    }

    private static Pcm Step()
    {
        var p = new Pcm(0.12f);
        p.Add(0, 0.1f, t => Sine(620 - 1800 * t, t) + 0.3f * Sine(1240, t), 1, 0.002f);
        return p.Normalise(0.6f);
    }

    private static Pcm Capture()
    {
        var p = new Pcm(0.6f);
        // The sign of a sine is a square wave; here it adds a buzz an octave below the falling
        // tone.
        p.Add(0, 0.5f, t => Sine(700 * MathF.Exp(-3 * t), t) + 0.4f * MathF.Sign(Sine(350 * MathF.Exp(-3 * t), t)), 1, 0.003f);
        var noise = Noise(99);
        p.Add(0, 0.12f, noise, 0.5f, 0.001f);
        return p.Normalise();
    }

    private static Pcm Home()
    {
        var p = new Pcm(0.8f);
        int[] notes = [3, 7, 10, 15]; // C major arpeggio upwards
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes start 0.09 s apart but last 0.45 s, so they ring together; the last ends at
            // 0.72 s, within the buffer.
            p.Add(i * 0.09f, 0.45f, Bell(Note(notes[i])), 0.8f);
        }
        return p.Normalise();
    }

    private static Pcm Win()
    {
        var p = new Pcm(1.8f);
        (float At, int Note, float Len)[] fanfare = [(0, 3, 0.25f), (0.18f, 7, 0.25f), (0.36f, 10, 0.25f), (0.54f, 15, 1.1f)];
        foreach (var (at, n, len) in fanfare)
        {
            var f = Note(n);
            p.Add(at, len, t => Sine(f, t) + 0.5f * Sine(f * 2, t) + 0.25f * Sine(f * 3, t) + 0.12f * Sine(f * 4, t), 0.7f, 0.01f);
        }
        // With the fanfare's last note, a high C, these E and G bells complete a C major chord.
        p.Add(0.54f, 1.1f, Bell(Note(19)), 0.35f);
        p.Add(0.54f, 1.1f, Bell(Note(10)), 0.35f);
        return p.Normalise();
    }

    private static Pcm OwnTurn()
    {
        var p = new Pcm(0.6f);
        p.Add(0, 0.35f, Bell(Note(10)), 0.8f);
        p.Add(0.12f, 0.45f, Bell(Note(17)), 0.8f);
        return p.Normalise(0.7f);
    }

    private static Pcm OpponentTurn()
    {
        var p = new Pcm(0.4f);
        p.Add(0, 0.35f, Bell(Note(5)), 0.6f);
        // The lower peak, 0.45 against 0.7 in `OwnTurn`, keeps this cue the quieter of the two.
        return p.Normalise(0.45f);
    }

    private static Pcm ClockWarning()
    {
        var p = new Pcm(0.5f);
        p.Add(0, 0.12f, t => MathF.Sign(Sine(1320, t)) * 0.5f + Sine(1320, t), 0.7f, 0.001f);
        p.Add(0.25f, 0.12f, t => MathF.Sign(Sine(1320, t)) * 0.5f + Sine(1320, t), 0.7f, 0.001f);
        return p.Normalise(0.6f);
    }

    private static Pcm PlayerJoined()
    {
        var p = new Pcm(0.35f);
        // The pitch rises here and falls in `PlayerLeft`, which tells the two apart.
        p.Add(0, 0.3f, t => Sine(500 + 900 * t, t), 0.8f, 0.004f);
        p.Add(0.08f, 0.25f, Bell(Note(19)), 0.4f);
        return p.Normalise(0.6f);
    }

    private static Pcm PlayerLeft()
    {
        var p = new Pcm(0.35f);
        p.Add(0, 0.3f, t => Sine(900 - 900 * t, t), 0.8f, 0.004f);
        return p.Normalise(0.55f);
    }

    private static Pcm Click()
    {
        var p = new Pcm(0.06f);
        // The default attack of 0.005 s would take an eighth of this 0.04 s voice and blunt it.
        p.Add(0, 0.04f, t => Sine(1800, t) + 0.5f * Sine(3600, t), 1, 0.0005f);
        return p.Normalise(0.5f);
    }

    /// <summary>Two rising bells: the seat rolls again.</summary>
    private static Pcm ExtraRoll()
    {
        var p = new Pcm(0.45f);
        p.Add(0, 0.3f, Bell(Note(12)), 0.6f);
        p.Add(0.1f, 0.32f, Bell(Note(19)), 0.6f);
        return p.Normalise(0.55f);
    }

    /// <summary>A falling buzz: the third six is lost.</summary>
    private static Pcm Forfeit()
    {
        var p = new Pcm(0.45f);
        // The square part uses the same falling frequency as the sine, so both stay in step as
        // they drop.
        p.Add(0, 0.4f, t => MathF.Sign(Sine(320 - 260 * t, t)) * 0.3f + Sine(320 - 260 * t, t), 0.7f, 0.004f);
        return p.Normalise(0.5f);
    }

    /// <summary>A low double knock: the turn's time ran out.</summary>
    private static Pcm TimeUp()
    {
        var p = new Pcm(0.4f);
        p.Add(0, 0.12f, t => Sine(220, t) + 0.4f * Sine(110, t), 0.9f, 0.002f);
        // Starts 0.04 s after the first knock ends, and lower, so two separate knocks are heard.
        p.Add(0.16f, 0.16f, t => Sine(180, t) + 0.4f * Sine(90, t), 0.9f, 0.002f);
        return p.Normalise(0.6f);
    }
}
