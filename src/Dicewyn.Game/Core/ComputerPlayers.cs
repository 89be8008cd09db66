using Dicewyn.Engine.Prefs;

namespace Dicewyn.Game.Core;

/// <summary>
/// "Show computer players": off by default, so that bots pass for people as they always have; when on,
/// a bot's seat carries a robot badge in the match and on the finish window, and the matchmaking screen
/// says "computer" where a bot took a seat.
/// </summary>
public static class ComputerPlayers
{
    /// <summary>Preference holding 1 while the switch is on.</summary>
    public const string Key = "ShowComputerPlayers";

    /// <summary>The settings switch's caption.</summary>
    public const string Caption = "Show computer players";

    /// <summary>What the matchmaking screen shows for a bot that took a seat.</summary>
    public const string MatchmakingText = "computer";

    /// <summary>The badge's sprite handle.</summary>
    public const string BadgeSprite = "bot-badge";

    public static bool IsShown => PlayerPrefs.GetInt(Key, 0) == 1;

    /// <summary>True for the seat id of a bot (a replay plays every seat, but only these are computers).</summary>
    public static bool IsBotId(string? id) => id?.Contains("_BOT", StringComparison.Ordinal) == true;

    /// <summary>True when a seat with that id is to carry the badge.</summary>
    public static bool Badged(string? id) => IsShown && IsBotId(id);
}
