using Dicewyn.Audio;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The synthesised sounds on the audio device. Where no device is ready (as under Xvfb) the bank
/// stays empty and every call does nothing, so the game runs silent instead of failing.
/// </summary>
public sealed class SoundBank : IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);

    public SoundBank()
    {
        AlsaMessages.Silence();
        // No sound device is a normal case (a server, a virtual machine): the host logs it once, quietly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            return;
        }
        foreach (var (name, make) in SoundSynth.All)
        {
            sounds[name] = Load(make().ToInt16());
        }
    }

    public bool Ready { get; }

    /// <summary>Plays a sound by name at a volume from 0 to 1; unknown names and a missing device are ignored.</summary>
    public void Play(string name, float volume = 1f)
    {
        if (Ready && sounds.TryGetValue(name, out var sound))
        {
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(sound);
        }
    }

    public bool IsPlaying(string name) => Ready && sounds.TryGetValue(name, out var sound) && Raylib.IsSoundPlaying(sound);

    public void Stop(string name)
    {
        if (Ready && sounds.TryGetValue(name, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public void SetVolume(string name, float volume)
    {
        if (Ready && sounds.TryGetValue(name, out var sound))
        {
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready)
        {
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = Pcm.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound gets its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        sounds.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
