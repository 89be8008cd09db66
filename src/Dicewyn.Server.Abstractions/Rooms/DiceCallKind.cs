namespace Dicewyn.Server.Abstractions.Rooms;

[GenerateSerializer, Alias("dicewyn.DiceCallKind")]
public enum DiceCallKind
{
    /// <summary>The player's nonce commitment.</summary>
    Commit,

    /// <summary>The player's nonce.</summary>
    Reveal,

    /// <summary>A roll for a seat.</summary>
    Roll,

    /// <summary>The match is over: reveal the seed.</summary>
    End,
}
