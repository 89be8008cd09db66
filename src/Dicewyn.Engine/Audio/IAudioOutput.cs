namespace Dicewyn.Engine.Audio;

/// <summary>Where sounds go; the window host plays them, the headless host drops them. Every call must be safe without a sound device.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a sound and returns a voice number for it.</summary>
    int Play(string clip, float volume, bool loop);

    /// <summary>Stops a voice; unknown voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>True while the voice sounds.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a voice's volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Sets the master volume from 0 to 1.</summary>
    void SetMasterVolume(float volume);
}
