using Dicewyn.Engine.Audio;

namespace Dicewyn.Window;

/// <summary>
/// The engine's sound output over the sound bank. Clips are named "sfx:dice" (or plain "dice");
/// each voice remembers its clip. Without a sound device every call does nothing.
/// </summary>
public sealed class WindowAudioOutput(SoundBank bank) : IAudioOutput
{
    private readonly Dictionary<int, string> voices = [];
    private int next;

    public int Play(string clip, float volume, bool loop)
    {
        var name = clip.StartsWith("sfx:", StringComparison.Ordinal) ? clip[4..] : clip;
        bank.Play(name, volume);
        var voice = ++next;
        voices[voice] = name;
        if (voices.Count > 64)
        {
            // Forget voices long finished so that the table stays small.
            foreach (var old in voices.Where(v => !bank.IsPlaying(v.Value)).Select(v => v.Key).ToArray())
            {
                voices.Remove(old);
            }
        }
        return voice;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var name))
        {
            bank.Stop(name);
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var name) && bank.IsPlaying(name);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var name))
        {
            bank.SetVolume(name, volume);
        }
    }

    public void SetMasterVolume(float volume) => bank.SetMasterVolume(volume);
}
