/*
 * Turns polled match state into MatchSignals events by comparing each LateUpdate with what the
 * previous one stored. For each seat it checks leaving, then dice, then pawns; after all seats
 * come finishes, the turn change, the extra roll and the local player's movable pawns. The order
 * matters, because captures are credited to the stored turn before it is updated. The flags
 * gathered since the last roll choose the extra-roll reason, and ClearRollState resets them on a
 * new roll or turn.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Raises the match view's signals by watching the match screen once a frame: whose turn it is,
/// rolls, moves, captures, pawns home, joints, extra rolls, forfeited sixes, lost turns, finishes,
/// leaves and the pawns the local player may click. It only reads the match.
/// </summary>
public sealed class MatchWatcher : Behaviour
{
    public MatchView? view;

    private readonly List<int> movable = new(4);
    private readonly List<int> lastMovable = new(4);
    /// <summary>
    /// Last seen path index by seat and pawn, with -1 for the yard; a difference from
    /// currentPosition is what counts as a move.
    /// </summary>
    private int[][] positions = [];
    private bool[][] joined = [];
    /// <summary>
    /// Marks pawns that have the home index but may still be moving, so that the home signal can
    /// wait for them to stop.
    /// </summary>
    private bool[][] homeComing = [];
    private bool[] rolling = [];
    private bool[] left = [];
    private int turn = -1;
    /// <summary>
    /// How many entries of playersFinished have been announced, which is also the place given to
    /// the latest one.
    /// </summary>
    private int finished;
    private bool movedSinceRoll;
    private bool capturedSinceRoll;
    private bool homeSinceRoll;
    private bool extraShown;

    protected override void LateUpdate()
    {
        var gui = view?.gui;
        if (view is null || gui is null || !gui.AllPlayersReady || gui.playerObjects.Count == 0)
        {
            return;
        }
        var signals = view.Signals;
        var seats = gui.playerObjects;
        // Rebuilt only when the seat count changes. Prepare takes the current positions as its
        // baseline, so pawns already on the board raise no move.
        if (positions.Length != seats.Count)
        {
            Prepare(seats.Count);
        }
        var manager = GameManager.Instance;
        if (manager.stopTimer)
        {
            // The flag only says that some clock ran out; it is read here and nowhere else.
            manager.stopTimer = false;
            // The stored turn is preferred because currentPlayerIndex may already have moved on by
            // this frame; it is -1 only until the first turn has been seen.
            signals.RaiseTurnTimedOut(turn >= 0 ? turn : gui.currentPlayerIndex);
        }

        for (var s = 0; s < seats.Count; s++)
        {
            // A seat that left sends its pawns home: that is no capture.
            var gone = seats[s].AvatarObject?.leftRoomObject is { activeSelf: true };
            if (gone && !left[s])
            {
                signals.RaiseSeatLeft(s);
            }
            // Must be stored before WatchPawns runs, as that method reads it to tell a leaver's
            // returning pawns from captured ones.
            left[s] = gone;
            WatchDice(signals, s);
            WatchPawns(signals, s);
        }

        // A loop, since several seats may finish between two frames. The counter goes up before
        // the signal, so the entry at index 0 is announced as place 1.
        while (finished < gui.playersFinished.Count)
        {
            var seat = seats.IndexOf(gui.playersFinished[finished]);
            finished++;
            signals.RaiseSeatFinished(seat, finished);
        }

        // Because turn starts at -1, the first player's turn is announced as a change too. Once
        // the finish window is up, no further change is.
        if (!gui.FinishWindowActive && gui.currentPlayerIndex != turn)
        {
            turn = gui.currentPlayerIndex;
            ClearRollState();
            signals.RaiseTurnChanged(turn);
        }
        WatchExtraRoll(signals);
        WatchMovable(signals, gui.myIndex);
    }

    private void Prepare(int seats)
    {
        positions = new int[seats][];
        joined = new bool[seats][];
        homeComing = new bool[seats][];
        rolling = new bool[seats];
        left = new bool[seats];
        for (var s = 0; s < seats; s++)
        {
            var pawns = view!.gui!.playerObjects[s].pawns;
            positions[s] = pawns.Select(p => p.currentPosition).ToArray();
            joined[s] = new bool[pawns.Length];
            homeComing[s] = new bool[pawns.Length];
        }
    }

    private void WatchDice(MatchSignals signals, int s)
    {
        var dice = view!.gui!.playerObjects[s].dice;
        var shown = dice?.diceAnim?.GetComponent<Image>() is { enabled: true } && dice.diceAnim.activeInHierarchy;
        // Only the step from hidden to shown counts as a roll. The flags are cleared first, so a
        // second roll in the same turn does not inherit the first one's capture or home.
        if (shown && !rolling[s])
        {
            ClearRollState();
            signals.RaiseDiceRolled(s, dice!.steps);
        }
        else if (!shown && rolling[s] && dice is { steps: 6 } && s == turn && view.controller is { SixStepsCount: 3 })
        {
            // Reached on the frame the dice animation stops showing, not when it starts, so the
            // forfeit is announced after the roll has been seen.
            signals.RaiseThirdSixForfeited(s);
        }
        rolling[s] = shown;
    }

    private void WatchPawns(MatchSignals signals, int s)
    {
        var pawns = view!.gui!.playerObjects[s].pawns;
        for (var k = 0; k < pawns.Length; k++)
        {
            var pawn = pawns[k];
            var from = positions[s][k];
            var to = pawn.currentPosition;
            if (to != from)
            {
                positions[s][k] = to;
                signals.RaisePawnMoved(s, k, from, to);
                // Going from index 12 to -1 is a capture, but not when the seat has left or the
                // pawn is inactive; those still raise PawnMoved alone. PawnMoved goes first, and
                // MatchFeedback relies on that to know the cell where the pawn was taken.
                if (to == -1 && from >= 0 && !left[s] && pawn.gameObject.activeInHierarchy)
                {
                    capturedSinceRoll = true;
                    signals.RaisePawnCaptured(turn, s, k);
                }
                else if (to >= 0)
                {
                    movedSinceRoll = true;
                    homeComing[s][k] = to == BoardLayout.HomeIndex;
                }
            }
            // The position can read as home while the pawn is still moving. Clearing the mark
            // limits the signal to one per arrival.
            if (homeComing[s][k] && !pawn.IsMoving)
            {
                homeComing[s][k] = false;
                homeSinceRoll = true;
                signals.RaisePawnReachedHome(s, k);
            }
            var inJoint = pawn.InJoint;
            // Only the pawn flagged as main speaks for the joint, and only when InJoint turns
            // true; joined then keeps it quiet until the joint is left.
            if (inJoint && !joined[s][k] && pawn.mainInJoint)
            {
                signals.RaiseJointFormed(s, k);
            }
            joined[s][k] = inJoint;
        }
    }

    // A seat that may roll again once its move has come to rest.
    private void WatchExtraRoll(MatchSignals signals)
    {
        var gui = view!.gui!;
        // Nothing is granted until a pawn has moved since the last roll. extraShown holds it to
        // one signal per roll, even if nextShotPossible stays true for many frames.
        if (extraShown || !movedSinceRoll || turn < 0 || turn >= gui.playerObjects.Count || gui.FinishWindowActive
            || view.controller is not { nextShotPossible: true })
        {
            return;
        }
        foreach (var pawn in gui.playerObjects[turn].pawns)
        {
            if (pawn.IsMoving)
            {
                return;
            }
        }
        extraShown = true;
        // A capture outranks a pawn home, and a six is what remains: a move that captures after
        // rolling a six is reported as Capture.
        var reason = capturedSinceRoll ? ExtraRollReason.Capture : homeSinceRoll ? ExtraRollReason.PawnHome : ExtraRollReason.Six;
        signals.RaiseExtraRollGranted(turn, reason);
    }

    private void WatchMovable(MatchSignals signals, int mine)
    {
        var seats = view!.gui!.playerObjects;
        if (mine < 0 || mine >= seats.Count)
        {
            return;
        }
        movable.Clear();
        var pawns = seats[mine].pawns;
        for (var k = 0; k < pawns.Length; k++)
        {
            if (pawns[k].button is { interactable: true })
            {
                movable.Add(k);
            }
        }
        // Compares indices in order: [0, 2] staying [0, 2] is silent, while [0, 2] becoming empty
        // is announced with an empty list.
        if (!movable.SequenceEqual(lastMovable))
        {
            lastMovable.Clear();
            lastMovable.AddRange(movable);
            // Listeners get their own array, because movable is cleared and refilled on the next
            // pass.
            signals.RaiseMovablePawnsChanged(mine, movable.ToArray());
        }
    }

    private void ClearRollState()
    {
        movedSinceRoll = false;
        capturedSinceRoll = false;
        homeSinceRoll = false;
        extraShown = false;
    }
}
