/*
 * Builds the list of seats and ties each seat to a corner of this client's screen. Start calls
 * TurnBoard for the colours and then SeatPlayers, which fills playerObjects from a replay, a
 * watched match or the GameManager's player data, sets myIndex and ends in AssignPositions. Two
 * numberings meet here: a seat index is a place in playerObjects, while a screen position is an
 * index into the arrays of frames, dice and pawns. AssignPositions translates one into the other,
 * so playerObjects and myIndex must be ready before it runs.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Match;

/// <summary>Seating the players around the board in this client's turn of it.</summary>
public sealed partial class GameGUIController
{
    /// <summary>
    /// Returns a seat index, not a screen position, or -1 when no seat has this id; the comparison
    /// is case-sensitive.
    /// </summary>
    public int GetPlayerPosition(string id) => playerObjects.FindIndex(p => string.Equals(p.id, id, StringComparison.Ordinal));

    private void TurnBoard(int r)
    {
        // Kept because KeepFinishedMatch stores it, so that a replay can show the board at the
        // same turn.
        boardTurn = r;
        var shapes = ColourBlindPlay.IsOn;
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            var colourName = BoardTurn.ColourName(r, position);
            var (red, green, blue) = ColourBlindPlay.SeatColour(colourName, shapes);
            // Channels go from the range 0 to 255 to the range 0 to 1, so 51 becomes 0.2.
            var colour = new Color(red / 255f, green / 255f, blue / 255f, 1f);
            if (position < diceBackgrounds.Length)
            {
                diceBackgrounds[position].color = colour;
            }
            if (position < seatShapeBadges.Length)
            {
                // The sprite is set even with shapes off; only the badge's visibility depends on
                // them.
                seatShapeBadges[position].sprite = ColourBlindPlay.BadgeSprite(ColourBlindPlay.Shape(colourName));
                seatShapeBadges[position].gameObject.SetActive(shapes);
            }
            if (position < playersPawnsColors.Length)
            {
                foreach (var picture in playersPawnsColors[position])
                {
                    picture.sprite = ColourBlindPlay.PawnSprite(colourName, shapes);
                }
            }
            if (position < playersPawnsMultiple.Length)
            {
                foreach (var picture in playersPawnsMultiple[position])
                {
                    picture.color = colour;
                }
            }
        }
        if (ludoBoard is not null)
        {
            BoardPlacement.SetPictureTurn(ludoBoard, BoardTurn.Rotation(r));
        }
    }

    private void AssignPositions(int seats)
    {
        var twoPlayers = seats == 2;
        if (twoPlayers)
        {
            // Two players sit on the diagonal, at positions 0 and 2, so the pieces at 1 and 3 are
            // put away. The length checks allow arrays that are shorter or empty.
            foreach (var position in new[] { 1, 3 })
            {
                if (position < Players.Length)
                {
                    Players[position].gameObject.SetActive(false);
                }
                if (position < PlayersPawns.Length)
                {
                    foreach (var pawn in PlayersPawns[position])
                    {
                        pawn.gameObject.SetActive(false);
                    }
                }
                if (position < PlayersDices.Length)
                {
                    PlayersDices[position].Hide();
                }
                if (position < HomeLockObjects.Length)
                {
                    HomeLockObjects[position].SetActive(false);
                }
            }
        }
        else if (seats == 3)
        {
            // Position 3 stays as laid out but no seat uses it: its pieces are put away.
            if (PlayersPawns.Length > 3)
            {
                foreach (var pawn in PlayersPawns[3])
                {
                    pawn.gameObject.SetActive(false);
                }
            }
            if (PlayersDices.Length > 3)
            {
                PlayersDices[3].Hide();
            }
        }
        ActivePlayers = [];
        for (var k = 0; k < seats; k++)
        {
            // Starts at the own seat and wraps: with myIndex 2 and four seats the order is 2, 3,
            // 0, 1. ActivePlayers is filled in that order, so its indexes are not seat indexes.
            var seatIndex = (myIndex + k) % seats;
            var position = SeatOrder.ScreenPosition(seatIndex, myIndex, seats, SecondPlayerOnDiagonal);
            var seat = playerObjects[seatIndex];
            seat.timer = position < PlayersTimers.Length ? PlayersTimers[position] : null;
            seat.ChatBubble = position < PlayersChatBubbles.Length ? PlayersChatBubbles[position] : null;
            seat.ChatBubbleText = position < PlayersChatBubblesText.Length ? PlayersChatBubblesText[position] : null;
            seat.ChatbubbleImage = position < PlayersChatBubblesImage.Length ? PlayersChatBubblesImage[position] : null;
            seat.dice = position < PlayersDices.Length ? PlayersDices[position] : null;
            // Without pawns laid out the seat gets an empty array, so loops over its pawns need no
            // null check.
            seat.pawns = position < PlayersPawns.Length ? PlayersPawns[position] : [];
            seat.homeLockObjects = position < HomeLockObjects.Length ? HomeLockObjects[position] : null;
            foreach (var pawn in seat.pawns)
            {
                // Pawns are given the seat index, the numbering that turns use, and not the screen
                // position.
                pawn.setPlayerIndex(seatIndex);
            }
            if (position < Players.Length)
            {
                var frame = Players[position];
                seat.AvatarObject = frame;
                ActivePlayers.Add(frame);
                if (frame.Name is not null)
                {
                    frame.Name.text = seat.name;
                }
                frame.botBadge?.SetActive(ComputerPlayers.Badged(seat.id));
                if (frame.Avatar is not null && seat.avatar is not null)
                {
                    frame.Avatar.sprite = seat.avatar;
                }
            }
            if (position != 0 && position < PlayersAvatarsButton.Length)
            {
                // The handler holds the id, and ButtonClick looks the seat up by it at the time of
                // the press.
                var id = seat.id;
                PlayersAvatarsButton[position].onClick.AddListener(() => ButtonClick(id));
            }
        }
    }

    // The players in seat order, each at its corner of this client's board; returns the number of seats.
    private int SeatPlayers(GameManager manager)
    {
        if (manager.replay is { } replay)
        {
            return SeatKeptPlayers(manager, replay.Replay);
        }
        if (manager.watching)
        {
            return SeatWatchedPlayers(manager);
        }
        myId = manager.roomService?.UserId ?? manager.PlayFabId ?? LocalStandInId;

        // Index 0 is the own player in all three lists, followed by the opponents. PlayersIDs
        // decides the number of seats, so opponent ids of a, null, null give two seats.
        avatars = [manager.avatarMy, .. manager.opponentsAvatars];
        names = [manager.offlineMode ? "User" : manager.nameMy ?? "Guest", .. manager.opponentsNames];
        PlayersIDs = [myId];
        foreach (var id in manager.opponentsIDs)
        {
            if (id is not null)
            {
                PlayersIDs.Add(id);
            }
        }
        playerObjects = new List<PlayerObject>(PlayersIDs.Count);
        for (var i = 0; i < PlayersIDs.Count; i++)
        {
            playerObjects.Add(new PlayerObject(names[i] ?? string.Empty, PlayersIDs[i], avatars[i]));
        }
        // From here playerObjects is in the order of SeatOrder, while PlayersIDs, names and
        // avatars keep the own player first and must not be read by seat index.
        SeatOrder.Sort(playerObjects, p => p.id);
        Log.Info("All IDS : " + string.Join(", ", playerObjects.Select(p => p.id)));

        var seats = playerObjects.Count;
        ActivePlayersInRoom = seats;
        // FindIndex gives -1 when the own id has no seat; seat 0 is then used.
        myIndex = Math.Max(0, playerObjects.FindIndex(p => string.Equals(p.id, myId, StringComparison.Ordinal)));
        manager.myPlayerIndex = myIndex;
        AssignPositions(seats);
        return seats;
    }
}
