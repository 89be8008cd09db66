namespace Dicewyn.Server.Ads;

/// <summary>The house ads: the game's own features, each with one of its pictures, handed out in turn.</summary>
public sealed class AdCreatives
{
    private static readonly (string Picture, string Caption)[] All =
    [
        ("wheel", "Spin the fortune wheel: a free spin every 4 hours"),
        ("board:1", "Five boards to play on: pick yours under Themes"),
        ("dice:6", "Classic, Master or Quick: three ways to play"),
        ("emoji:30", "Say it with emoji: five packs in the shop"),
        ("board:3", "Play a friend in a private room"),
    ];

    private int next = -1;

    public (string Picture, string Caption) Next() => All[(int)((uint)Interlocked.Increment(ref next) % (uint)All.Length)];
}
