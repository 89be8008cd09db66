namespace Dicewyn.Game.Online;

/// <summary>The event codes as bytes, for the receiving checks.</summary>
public static class MatchEventCodes
{
    /// <summary>A roll: value and seat.</summary>
    public const byte DiceRoll = 50;
    /// <summary>A move: pawn, seat, full dice value.</summary>
    public const byte PawnMove = 51;
    /// <summary>A pawn sent back: seat and pawn.</summary>
    public const byte PawnRemove = 52;
    /// <summary>A private match begins.</summary>
    public const byte BeginPrivateGame = 171;
    /// <summary>A turn ends: the seat whose turn ends.</summary>
    public const byte NextPlayerTurn = 172;
    /// <summary>Bots fill the room.</summary>
    public const byte StartWithBots = 173;
    /// <summary>A public match begins.</summary>
    public const byte StartGame = 174;
    /// <summary>A chat phrase and its sender.</summary>
    public const byte SendChatMessage = 175;
    /// <summary>An emoji index and its sender.</summary>
    public const byte SendChatEmojiMessage = 176;
    /// <summary>A friend request: sender, name, target.</summary>
    public const byte AddFriend = 177;
    /// <summary>A seat finished: its identifier.</summary>
    public const byte FinishedGame = 178;
    /// <summary>A match screen is ready.</summary>
    public const byte ReadyToPlay = 179;
}
