using Dicewyn.Engine;
using Dicewyn.Engine.Audio;

namespace Dicewyn.Game.Menu;

/// <summary>The click of the menus' buttons; silent with the sound switch off, as every sound is.</summary>
public static class ClickSound
{
    public const string ObjectName = "ClickSound";

    public static void Play()
    {
        var holder = GameObject.Find(ObjectName);
        if (holder is null)
        {
            holder = new GameObject(ObjectName);
            EngineObject.DontDestroyOnLoad(holder);
            holder.AddComponent<AudioSource>().clip = new AudioClip("sfx:click");
        }
        var source = holder.GetComponent<AudioSource>();
        if (source?.clip is { } clip)
        {
            source.PlayOneShot(clip);
        }
    }
}
