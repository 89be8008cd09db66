namespace Dicewyn.Engine.Audio;

/// <summary>Plays nothing but remembers what was played, for tests of which sounds a screen makes.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly HashSet<int> looping = [];
    private int nextVoice;

    /// <summary>Every clip started, in order.</summary>
    public List<string> Played { get; } = [];

    /// <summary>The master volume last set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <inheritdoc />
    public int Play(string clip, float volume, bool loop)
    {
        Played.Add(clip);
        var voice = ++nextVoice;
        if (loop)
        {
            looping.Add(voice);
        }
        return voice;
    }

    /// <inheritdoc />
    public void Stop(int voice) => looping.Remove(voice);

    /// <inheritdoc />
    public bool IsPlaying(int voice) => looping.Contains(voice);

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = volume;
}
