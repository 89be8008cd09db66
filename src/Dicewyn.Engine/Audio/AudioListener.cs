namespace Dicewyn.Engine.Audio;

/// <summary>The current world's master volume.</summary>
public static class AudioListener
{
    /// <summary>Master volume from 0 (silent) to 1.</summary>
    public static float volume
    {
        get => World.Current.MasterVolume;
        set => World.Current.MasterVolume = value;
    }
}
