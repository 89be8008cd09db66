using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>The sound switch: a stored 1 mutes every sound of the game, in the menus and in a match.</summary>
public static class SoundSetting
{
    public static bool IsOn => PlayerPrefs.GetInt(StaticStrings.SoundsKey, 0) != 1;

    /// <summary>Sets the master volume from the stored switch.</summary>
    public static void Apply() => AudioListener.volume = IsOn ? 1f : 0f;
}
