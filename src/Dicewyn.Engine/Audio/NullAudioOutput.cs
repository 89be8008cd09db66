namespace Dicewyn.Engine.Audio;

/// <summary>Plays nothing: the headless host's output, and the window's when there is no sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private int nextVoice;

    /// <summary>A shared instance.</summary>
    public static NullAudioOutput Instance { get; } = new();

    /// <inheritdoc />
    public int Play(string clip, float volume, bool loop) => Interlocked.Increment(ref nextVoice);

    /// <inheritdoc />
    public void Stop(int voice)
    {
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice) => false;

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume)
    {
    }
}
