using System.Globalization;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// Checks every event received from another client before the match acts on it: the content kind of
/// its code, fields that parse, seats and pawns in range, dice values 1 to 6, and that rolls, moves,
/// turn changes and finishes come from the client that plays that seat and, for rolls and moves, on
/// that seat's turn. A rejected event is logged and never applied.
/// </summary>
public sealed class PeerEventGuard
{
    private readonly IMatchSeats seats;
    private readonly Action<string> log;
    private readonly HashSet<int> readySenders = [];

    // Where the room draws the dice: the last roll it drew for each seat, which that seat's move must use.
    private readonly Dictionary<int, int> drawnRolls = [];

    /// <param name="seats">The live match and room.</param>
    /// <param name="log">Where a rejected event is reported.</param>
    public PeerEventGuard(IMatchSeats seats, Action<string> log)
    {
        this.seats = seats;
        this.log = log;
    }

    /// <summary>Events refused since this guard was made.</summary>
    public int Dropped { get; private set; }

    /// <summary>Forget who has announced ready: a new room has begun.</summary>
    public void ResetRoom()
    {
        readySenders.Clear();
        drawnRolls.Clear();
    }

    /// <summary>True when the event may be applied; otherwise logs why it was dropped.</summary>
    public bool Admit(RoomEvent received)
    {
        var code = received.Code;
        var senderActor = received.SenderActorNumber;
        object? content = received.Content.Kind switch
        {
            EventContentKind.Integer => received.Content.Integer,
            EventContentKind.Text => received.Content.Text,
            _ => null,
        };
        var reason = Check(code, content, senderActor, received.Replayed);
        if (reason is null)
        {
            return true;
        }
        Dropped++;
        log("Dropped event " + code.ToString(CultureInfo.InvariantCulture) + " from actor "
            + senderActor.ToString(CultureInfo.InvariantCulture) + ": " + reason);
        return false;
    }

    /// <summary>
    /// Whether the board is where that event was sent: a roll, move, turn change or finish once it is that
    /// seat's turn and nothing is moving; anything else at once.
    /// </summary>
    public bool ReadyFor(RoomEvent received)
    {
        if (!seats.HasSeats)
        {
            return true;
        }
        var seat = SeatOf(received);
        return seat < 0 || seat >= seats.SeatCount || seats.AwaitsActionOf(seat);
    }

    /// <summary>Whether the event is a roll, move, turn change or finish of a seat.</summary>
    public bool IsSeatAction(RoomEvent received) => seats.HasSeats && SeatOf(received) >= 0;

    private int SeatOf(RoomEvent received) => received.Code switch
    {
        (byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove when received.Content.Text is { } text =>
            TryFields(text, received.Code == (byte)EnumGame.DiceRoll ? 2 : 3, out var f) && TryInt(f[1], out var s) ? s : -1,
        (byte)EnumPhoton.NextPlayerTurn when received.Content.Kind == EventContentKind.Integer => received.Content.Integer,
        (byte)EnumPhoton.FinishedGame when received.Content.Text is { } id => FindSeat(id),
        _ => -1,
    };

    private string? Check(byte code, object? content, int senderActor, bool replayed)
    {
        var sender = seats.PlayerName(senderActor);
        if (sender is null)
        {
            return "sender is not in the room";
        }
        switch (code)
        {
            case (byte)EnumGame.DiceRoll:
                {
                    if (!TryFields(content, 2, out var f) || !TryInt(f[0], out var value) || !TryInt(f[1], out var seat))
                    {
                        return "malformed roll";
                    }
                    // Where the room draws, a bot's roll is the room's own, whichever client asked for it (the stand-in,
                    // or one that asked again when the stand-in changed), and may come ahead of this board's turn.
                    var problem = CheckDice(value) ?? (IsDrawnBotRoll(seat) ? null : CheckTurnAction(seat, sender));
                    if (problem is null && seats.DrawsDice)
                    {
                        drawnRolls[seat] = value;
                    }
                    return problem;
                }
            case (byte)EnumGame.PawnMove:
                {
                    if (!TryFields(content, 3, out var f) || !TryInt(f[0], out var pawn) || !TryInt(f[1], out var seat)
                        || !TryInt(f[2], out var value))
                    {
                        return "malformed move";
                    }
                    return CheckPawn(pawn) ?? CheckDice(value) ?? CheckTurnAction(seat, sender) ?? CheckDrawnValue(seat, value);
                }
            case (byte)EnumGame.PawnRemove:
                {
                    if (!TryFields(content, 2, out var f) || !TryInt(f[0], out var seat) || !TryInt(f[1], out var pawn))
                    {
                        return "malformed pawn removal";
                    }
                    return CheckPawn(pawn) ?? CheckOwnSeat(seat, sender);
                }
            case (byte)EnumPhoton.NextPlayerTurn:
                {
                    if (content is not int seat)
                    {
                        return "turn change without a seat number";
                    }
                    // A seat kept through a dropped connection loses its timed-out turn through a client still here;
                    // coming back, the own seat finds those turn changes among the events it missed.
                    if (seats.HasSeats && seat >= 0 && seat < seats.SeatCount && !seats.IsBot(seat)
                        && (seats.IsHeld(seats.SeatId(seat)) || (replayed && seats.IsLocal(seat))))
                    {
                        return null;
                    }
                    return CheckOwnSeat(seat, sender);
                }
            case (byte)EnumPhoton.FinishedGame:
                {
                    if (content is not string id)
                    {
                        return "finish without an identifier";
                    }
                    if (!string.Equals(id, sender, StringComparison.Ordinal))
                    {
                        return "finish for another player";
                    }
                    return seats.HasSeats && FindSeat(id) < 0 ? "finish for no seat" : null;
                }
            case (byte)EnumPhoton.ReadyToPlay:
                if (content is not int)
                {
                    return "ready announcement of the wrong kind";
                }
                return readySenders.Add(senderActor) ? null : "second ready announcement";
            case (byte)EnumPhoton.StartWithBots:
            case (byte)EnumPhoton.StartGame:
                if (content is not null)
                {
                    return "start event with content";
                }
                return seats.MasterActorNumber != 0 && senderActor != seats.MasterActorNumber
                    ? "start event from a client that is not the master"
                    : null;
            case (byte)EnumPhoton.BeginPrivateGame:
                return content is null ? null : "start event with content";
            case (byte)EnumPhoton.SendChatMessage:
                {
                    if (!EventText.TryChat(content as string, out _, out var id))
                    {
                        return "malformed chat message";
                    }
                    return string.Equals(id, sender, StringComparison.Ordinal) ? null : "chat message in another player's name";
                }
            case (byte)EnumPhoton.SendChatEmojiMessage:
                {
                    if (!TryFields(content, 2, out var f) || !TryInt(f[0], out var emoji) || emoji < 0)
                    {
                        return "malformed emoji message";
                    }
                    return string.Equals(f[1], sender, StringComparison.Ordinal) ? null : "emoji in another player's name";
                }
            case (byte)EnumPhoton.AddFriend:
                {
                    // The display name in the middle may itself hold the separator.
                    if (EventText.FriendSender(content as string) is not { } from)
                    {
                        return "malformed friend request";
                    }
                    return string.Equals(from, sender, StringComparison.Ordinal) ? null : "friend request in another player's name";
                }
            default:
                return null;
        }
    }

    // A move carries its dice value; where the room draws, it is the value the room drew, not the mover's word.
    private string? CheckDrawnValue(int seat, int value) =>
        !seats.DrawsDice || (drawnRolls.TryGetValue(seat, out var rolled) && rolled == value) ? null : "move by a value the room did not roll";

    private bool IsDrawnBotRoll(int seat) =>
        seats.DrawsDice && seats.HasSeats && seat >= 0 && seat < seats.SeatCount && seats.IsBot(seat);

    private string? CheckTurnAction(int seat, string sender)
    {
        if (!seats.HasSeats)
        {
            return "no match is running";
        }
        return CheckOwnSeat(seat, sender) ?? (seat == seats.CurrentSeat ? null : "not that seat's turn");
    }

    private string? CheckOwnSeat(int seat, string sender)
    {
        if (!seats.HasSeats)
        {
            return "no match is running";
        }
        if (seat < 0 || seat >= seats.SeatCount)
        {
            return "seat out of range";
        }
        if (seats.IsBot(seat))
        {
            return "bots are played by every client itself";
        }
        return string.Equals(seats.SeatId(seat), sender, StringComparison.Ordinal) ? null : "seat played by another client";
    }

    private int FindSeat(string id)
    {
        for (var i = 0; i < seats.SeatCount; i++)
        {
            if (string.Equals(seats.SeatId(i), id, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private static string? CheckDice(int value) => value is >= 1 and <= 6 ? null : "dice value out of range";

    private static string? CheckPawn(int pawn) => pawn is >= 0 and <= 3 ? null : "pawn out of range";

    private static bool TryFields(object? content, int count, out string[] fields)
    {
        fields = EventText.Fields(content as string, count) ?? [];
        return fields.Length == count;
    }

    private static bool TryInt(string text, out int value) => EventText.TryNumber(text, out value);
}
