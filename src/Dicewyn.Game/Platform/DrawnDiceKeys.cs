namespace Dicewyn.Game.Platform;

/// <summary>The room properties of a room that draws the dice, as the room service names them.</summary>
public static class DrawnDiceKeys
{
    /// <summary>Present from the room's creation when the room draws the dice.</summary>
    public const string Mode = "dd";

    /// <summary>Hex SHA-256 of the room's secret seed.</summary>
    public const string Commitment = "dkc";

    /// <summary>The nonces every roll uses: "actor:commitment:nonce" joined by ','.</summary>
    public const string Nonces = "dkn";

    /// <summary>The seed in hex, shown once the match is over.</summary>
    public const string Seed = "dks";
}
