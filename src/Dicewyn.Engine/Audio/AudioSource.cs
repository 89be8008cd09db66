namespace Dicewyn.Engine.Audio;

/// <summary>Plays sounds from an object through the host's audio output. Disabling or destroying it stops its sound.</summary>
public sealed class AudioSource : Behaviour
{
    private int voice = -1;
    private double startedAt;
    private float sourceVolume = 1f;

    /// <summary>The sound <see cref="Play"/> plays.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats until stopped.</summary>
    public bool loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute { get; set; }

    /// <summary>Plays <see cref="clip"/> when the source is first enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Volume from 0 to 1.</summary>
    public float volume
    {
        get => sourceVolume;
        set
        {
            sourceVolume = Math.Clamp(value, 0f, 1f);
            if (voice >= 0)
            {
                World.Services.Audio.SetVolume(voice, EffectiveVolume);
            }
        }
    }

    /// <summary>True while the clip sounds: a looping clip until stopped, another for its length when known.</summary>
    public bool isPlaying
    {
        get
        {
            if (voice < 0 || clip is null)
            {
                return false;
            }
            if (World.Services.Audio.IsPlaying(voice))
            {
                return true;
            }
            return !loop && clip.length > 0f && World.FrameTime.unscaledTime < startedAt + clip.length;
        }
    }

    private float EffectiveVolume => mute ? 0f : sourceVolume;

    /// <summary>Starts <see cref="clip"/> from the beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (clip is null || !isActiveAndEnabled)
        {
            return;
        }
        voice = World.Services.Audio.Play(clip.name, EffectiveVolume, loop);
        startedAt = World.FrameTime.unscaledTime;
    }

    /// <summary>Plays a clip once on top of whatever the source plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (isActiveAndEnabled)
        {
            World.Services.Audio.Play(oneShot.name, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), loop: false);
        }
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        if (voice >= 0)
        {
            World.Services.Audio.Stop(voice);
            voice = -1;
        }
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        voice = -1;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();
}
