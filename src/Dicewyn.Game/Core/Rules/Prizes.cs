namespace Dicewyn.Game.Core.Rules;

/// <summary>Coins paid for the first two places, from the seats of the match and the stake.</summary>
public static class Prizes
{
    public static (int First, int Second) For(int seats, int stake) => seats switch
    {
        2 => (2 * stake, 0),
        3 => (2 * stake, stake),
        4 => (3 * stake, stake),
        _ => (stake, 0),
    };
}
