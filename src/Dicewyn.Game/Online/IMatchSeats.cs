namespace Dicewyn.Game.Online;

/// <summary>What the event checks need to know of the running match and its room.</summary>
public interface IMatchSeats
{
    /// <summary>True while the match screen has built its seats.</summary>
    bool HasSeats { get; }

    /// <summary>Number of seats of the match.</summary>
    int SeatCount { get; }

    /// <summary>The seat whose turn it is.</summary>
    int CurrentSeat { get; }

    /// <summary>Backend identifier of a seat.</summary>
    string SeatId(int seat);

    /// <summary>True for a seat played by the bot script.</summary>
    bool IsBot(int seat);

    /// <summary>The player name (backend identifier) of the room member with that actor number, or null.</summary>
    string? PlayerName(int actorNumber);

    /// <summary>True when it is that seat's turn and nothing moves on the board: what the seat sends next applies now.</summary>
    bool AwaitsActionOf(int seat);

    /// <summary>True for the seat this client plays.</summary>
    bool IsLocal(int seat);

    /// <summary>True while the room keeps that player's seat through a dropped connection.</summary>
    bool IsHeld(string playerName);

    /// <summary>Actor number of the room's master client, or 0 when unknown.</summary>
    int MasterActorNumber { get; }

    /// <summary>The room service draws the dice, the stand-in client asking for the bots' rolls.</summary>
    bool DrawsDice => false;
}
