/*
 * Answers the event checks' questions by reading the game manager and the room client afresh on
 * each call, so answers follow the board and room as they change. A seat number is an index into
 * the manager's player list, and a seat is matched to a room member by exact comparison of its id
 * with the member's name. SeatId, IsBot and IsLocal index that list unchecked, so callers must
 * test the range against SeatCount first.
 */
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>The running match's seats and the room's members, for the checks on received events.</summary>
public sealed class LiveMatchSeats(IRoomService room) : IMatchSeats
{
    /// <summary>
    /// Null until a mini game is set and the player list is non-empty; then SeatCount is 0 and
    /// CurrentSeat -1, and PeerEventGuard refuses a well-formed roll with "no match is running".
    /// </summary>
    private static List<PlayerObject>? Seats =>
        GameManager.Instance is { miniGame: not null, playerObjects: { Count: > 0 } seats } ? seats : null;

    /// <inheritdoc />
    public bool HasSeats => Seats is not null;

    /// <inheritdoc />
    public int SeatCount => Seats?.Count ?? 0;

    /// <inheritdoc />
    public int CurrentSeat => Seats is { } seats && GameManager.Instance.currentPlayer is { } current ? seats.IndexOf(current) : -1;

    /// <inheritdoc />
    public string SeatId(int seat) => Seats is { } seats ? seats[seat].id : "";

    /// <inheritdoc />
    public bool IsBot(int seat) => Seats is { } seats && seats[seat].isBot;

    /// <inheritdoc />
    public string? PlayerName(int actorNumber) =>
        room.CurrentRoom?.Players.FirstOrDefault(p => p.ActorNumber == actorNumber)?.Name;

    /// <inheritdoc />
    public bool AwaitsActionOf(int seat) =>
        Seats is { } seats && seat == CurrentSeat
        && GameManager.Instance.miniGame is Core.Match.LudoGameController { gUIController.AllPlayersReady: true }
        && !seats.Any(s => s.dice is { Rolling: true } || s.pawns.Any(p => p.IsMoving));

    /// <inheritdoc />
    public bool IsLocal(int seat) => room.LocalPlayer is { } me && string.Equals(SeatId(seat), me.Name, StringComparison.Ordinal);

    /// <inheritdoc />
    public bool IsHeld(string playerName) =>
        room.CurrentRoom is { } current
        && current.Players.FirstOrDefault(p => string.Equals(p.Name, playerName, StringComparison.Ordinal)) is { } player
        && current.IsHeld(player.ActorNumber);

    /// <inheritdoc />
    public int MasterActorNumber => room.CurrentRoom?.MasterClientActorNumber ?? 0;

    /// <inheritdoc />
    public bool DrawsDice => room.CurrentRoom?.DrawsDice ?? false;
}
