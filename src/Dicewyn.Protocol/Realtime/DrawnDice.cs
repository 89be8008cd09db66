namespace Dicewyn.Protocol.Realtime;

/// <summary>The room properties of a room whose dice the service draws.</summary>
public static class DrawnDice
{
    /// <summary>Set at creation: the room draws the dice and refuses a client's own roll event.</summary>
    public const string ModeKey = "dd";

    /// <summary>Hex SHA-256 of the secret match seed, published before the first roll.</summary>
    public const string CommitmentKey = "dkc";

    /// <summary>The nonces the rolls use, fixed at the first roll: "actor:commitment:nonce" joined by ','.</summary>
    public const string NoncesKey = "dkn";

    /// <summary>The seed in hex, revealed at the match's end.</summary>
    public const string SeedKey = "dks";

    /// <summary>The event code a roll travels in.</summary>
    public const byte RollEvent = 50;

    public const int NonceBytes = 32;

    public static bool IsReservedKey(string key) =>
        key is ModeKey or CommitmentKey or NoncesKey or SeedKey;
}
