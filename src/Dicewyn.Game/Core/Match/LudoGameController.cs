/*
 * Drives a turn from roll to move. A turn opens through setMyTurn, setOpponentTurn or BotTurn,
 * which drop any awaited drawn roll. A shown value then reaches HighlightPawnsToMove, which lists
 * the movable pawns in botPawns and either moves one, leaves the choice to a person, or passes the
 * turn after a second. Rolls and moves of other clients come in through OnEvent instead. The roll,
 * the sixes and the pawns on offer live in Turns, while botCounter steps through the shared lists
 * of bot values and delays.
 */
using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Routines;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Rules;
using Dicewyn.Game.Core.Turns;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// The match's game controller: takes each roll, applies the sixes, finds the pawns that may move,
/// moves by itself when there is no real choice, picks for bots from the shared bot script, and
/// replays the rolls and moves of other clients.
/// </summary>
public sealed partial class LudoGameController : Behaviour, IMiniGame
{
    public GameDiceController[] dice = [];
    public GameObject? GameGui;
    public GameGUIController? gUIController;
    public LudoPawnController[] Pawns1 = [];
    public LudoPawnController[] Pawns2 = [];
    public LudoPawnController[] Pawns3 = [];
    public LudoPawnController[] Pawns4 = [];
    public GameObject? gameBoard;
    public GameObject? gameBoardScaler;
    /// <summary>
    /// Position in the shared bot lists of values and delays. It goes up once per BotTurn and once
    /// per delayed bot move, and both lists are read at botCounter + 1, wrapped to their length.
    /// </summary>
    public int botCounter;
    /// <summary>
    /// Pawns the latest roll can move, for a person's seat as well as a bot's. It is refilled on
    /// each roll, and PlayKeptChoice looks a replay's pawn up in it.
    /// </summary>
    public List<LudoPawnController> botPawns = new(4);

    private readonly List<int> scores = new(4);
    private readonly List<int> offered = new(4);
    // Made once: these calls are timed several times a turn.
    private Action? rollLater, finishLater;
    private readonly TurnMachine unattached = new();
    /// <summary>
    /// The service subscribed to in Awake, kept so that OnDestroy unsubscribes from that same
    /// object even if GameManager holds another by then.
    /// </summary>
    private IRoomService? subscribed;

    /// <summary>The match's rules of play: the screen's, or this controller's own when it has no screen.</summary>
    public TurnMachine Turns => gUIController?.Turns ?? unattached;

    /// <summary>The value of the roll being played; held by <see cref="Turns"/>.</summary>
    public int steps
    {
        get => Turns.Rolled;
        set => Turns.Rolled = value;
    }

    /// <summary>Whether the seat rolls again after its move; held by <see cref="Turns"/>.</summary>
    public bool nextShotPossible
    {
        get => Turns.MayRollAgain;
        set => Turns.MayRollAgain = value;
    }

    /// <summary>Sixes in a row this turn; held by <see cref="Turns"/>.</summary>
    public int SixStepsCount
    {
        get => Turns.SixesInRow;
        set => Turns.SixesInRow = value;
    }

    protected override void Awake()
    {
        GameManager.Instance.miniGame = this;
        subscribed = GameManager.Instance.roomService;
        if (subscribed is not null)
        {
            subscribed.EventReceived += OnEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.EventReceived -= OnEvent;
            subscribed = null;
        }
        // Cleared only while it still points here, so a controller that has since taken the place
        // keeps it.
        if (ReferenceEquals(GameManager.Instance.miniGame, this))
        {
            GameManager.Instance.miniGame = null;
        }
    }

    protected override void Start()
    {
        if (gameBoard is not null && gameBoardScaler is not null)
        {
            var boardWidth = BoardPlacement.GetSize(gameBoard).X;
            // A board without width would make the ratio a division by zero. A 500 wide board in a
            // 750 wide scaler gets 1.5 on both axes.
            if (boardWidth > 0)
            {
                var ratio = BoardPlacement.GetSize(gameBoardScaler).X / boardWidth;
                BoardPlacement.SetScale(gameBoard, new System.Numerics.Vector2(ratio, ratio));
            }
        }
        gUIController ??= GameGui?.GetComponent<GameGUIController>();
    }

    public void setMyTurn()
    {
        // Stops Update from asking the room for a roll that belonged to the previous turn.
        awaitedSeat = -1;
        Turns.ResetSixes();
        GameManager.Instance.diceShot = false;
        dice[0].EnableShot();
    }

    public void setOpponentTurn()
    {
        awaitedSeat = -1;
        Turns.ResetSixes();
        GameManager.Instance.diceShot = false;
        dice[0].DisableShot();
        Unhighlight();
    }

    public void CheckShot()
    {
    }

    public void BotTurn(bool first)
    {
        awaitedSeat = -1;
        // A bot's repeated roll in the same turn passes false, so its count of sixes carries on.
        if (first)
        {
            Turns.ResetSixes();
        }
        // The delay is read before botCounter goes up and the value after it: from botCounter 4,
        // in lists long enough, the delay is entry 5 and the later roll is entry 6.
        Invoke(nameof(RollDiceWithDelay), RollLater, BotDelay());
        botCounter++;
    }

    /// <summary>
    /// Picks the source of a bot's roll: a replay comes first, then the room's drawn dice, then the
    /// shared list, with 1 when that list is empty.
    /// </summary>
    public void RollDiceWithDelay()
    {
        if (GameManager.Instance.replay is { } replay)
        {
            PlayKeptRoll(replay);
            return;
        }
        if (MatchEvents.DrawsDice)
        {
            AwaitDrawnBotRoll();
            return;
        }
        var values = GameManager.Instance.botDiceValues;
        var value = values.Count == 0 ? 1 : values[(botCounter + 1) % values.Count];
        GameManager.Instance.currentPlayer?.dice?.RollDiceBot(value);
    }

    /// <summary>Applies a value shown on the current seat's dice: sixes, movable pawns, and the move.</summary>
    public void HighlightPawnsToMove(int player, int value)
    {
        _ = player;
        var manager = GameManager.Instance;
        var seat = manager.currentPlayer;
        botPawns.Clear();
        Turns.RestartClock();
        // True means this roll ends the turn with no move, so no pawn is looked at.
        if (Turns.PlayRoll(value))
        {
            Invoke(nameof(sendFinishTurnWithDelay), FinishTurnLater, 1f);
            return;
        }
        if (seat is null)
        {
            return;
        }

        LudoPawnController? last = null;
        foreach (var pawn in seat.pawns)
        {
            if (pawn.CheckIfCanMove(value))
            {
                botPawns.Add(pawn);
                last = pawn;
            }
        }
        offered.Clear();
        foreach (var pawn in botPawns)
        {
            offered.Add(pawn.index);
        }
        Turns.OfferPawns(offered);

        // Two movable pawns standing as a joint count as one choice. The pawn moved is the one
        // that is not mainInJoint: the partner if last is the main one, otherwise last itself.
        if (botPawns.Count == 2 && last is { pawnInJoint: not null })
        {
            var follower = last.mainInJoint ? last.pawnInJoint! : last;
            MoveWithoutChoice(seat, follower);
        }
        else if (botPawns.Count == 1)
        {
            MoveWithoutChoice(seat, botPawns[0]);
        }
        else if (botPawns.Count >= 2)
        {
            // For a person's seat neither branch runs: the pawns stay on offer until one is
            // chosen.
            if (GameManager.Instance.replay is { } replay)
            {
                PlayKeptChoice(replay);
            }
            else if (seat.isBot)
            {
                scores.Clear();
                foreach (var pawn in botPawns)
                {
                    // Scores are added in the order of botPawns, so the index Pick returns fits
                    // that list.
                    scores.Add(pawn.GetMoveScore(value));
                }
                StartCoroutine(movePawn(botPawns[BotChoice.Pick(scores)], true));
            }
        }
        else
        {
            // Nothing can move. The clock is paused so that it does not run on during the second
            // before the turn is passed.
            Turns.PauseClock();
            Invoke(nameof(sendFinishTurnWithDelay), FinishTurnLater, 1f);
        }
    }

    private void MoveWithoutChoice(PlayerObject seat, LudoPawnController pawn)
    {
        if (seat.isBot)
        {
            Unhighlight();
            pawn.MakeMovePC();
        }
        else
        {
            pawn.MakeMove();
        }
    }

    /// <summary>
    /// Also withdraws the offer held by Turns, so no pawn counts as movable afterwards.
    /// </summary>
    public void Unhighlight()
    {
        Turns.OfferPawns([]);
        Unhighlight(Pawns1);
        Unhighlight(Pawns2);
        Unhighlight(Pawns3);
        Unhighlight(Pawns4);
    }

    private static void Unhighlight(LudoPawnController[] pawns)
    {
        foreach (var pawn in pawns)
        {
            pawn.Highlight(false);
        }
    }

    /// <summary>A bot's move, after the script's pause when <paramref name="delay"/> is set.</summary>
    public IEnumerator movePawn(LudoPawnController pawn, bool delay)
    {
        // As this is an iterator, the check runs when the routine first advances, not when
        // movePawn is called.
        ArgumentNullException.ThrowIfNull(pawn);
        if (delay)
        {
            yield return new WaitForSeconds(BotDelay());
            botCounter++;
        }
        Unhighlight();
        pawn.MakeMovePC();
    }

    public void sendFinishTurnWithDelay() => gUIController?.SendFinishTurn();

    /// <summary><see cref="sendFinishTurnWithDelay"/> as one delegate, for the timed calls of a turn's end.</summary>
    internal Action FinishTurnLater => finishLater ??= sendFinishTurnWithDelay;

    private Action RollLater => rollLater ??= RollDiceWithDelay;

    /// <summary>Rolls and moves of other clients, as the room service's checks let them through.</summary>
    public void OnEvent(RoomEvent roomEvent)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        if (roomEvent.Code is not ((byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove or (byte)EnumGame.PawnRemove))
        {
            return;
        }
        Log.Info("Received event Ludo: " + roomEvent.Code.ToString(CultureInfo.InvariantCulture));
        var seats = GameManager.Instance.playerObjects;
        if (seats is null)
        {
            return;
        }
        switch ((EnumGame)roomEvent.Code)
        {
            case EnumGame.DiceRoll:
                // The pattern needs exactly two numbers, value first and seat second; anything
                // else is ignored.
                if (EventText.Numbers(roomEvent.Content.Text, 2) is [var value, var seat])
                {
                    if (MatchEvents.DrawsDice)
                    {
                        DrawnRollArrived(seat, value);
                    }
                    else
                    {
                        seats[seat].dice?.RollDiceStart(value);
                    }
                }
                break;
            case EnumGame.PawnMove:
                if (EventText.Numbers(roomEvent.Content.Text, 3) is [var pawnIndex, var mover, var moveValue])
                {
                    var pawn = seats[mover].pawns[pawnIndex];
                    // Only a move that stays on the pawn's path is played. The full move check is
                    // not repeated here: this board may still be animating the mover's last move.
                    if (StaysOnPath(pawn, moveValue))
                    {
                        // MakeMovePC takes no value, so the roll is stored before it is called.
                        steps = moveValue;
                        pawn.MakeMovePC();
                    }
                    else
                    {
                        Log.Info("Dropped a move off the pawn's path: " + roomEvent.Content.ToString());
                    }
                }
                break;
            case EnumGame.PawnRemove:
                if (EventText.Numbers(roomEvent.Content.Text, 2) is [var owner, var removed])
                {
                    var pawn = seats[owner].pawns[removed];
                    // A pawn at -1 stands on no cell. Otherwise it leaves its cell first, while
                    // currentPosition still names it, and then goes back to its start.
                    if (pawn.currentPosition >= 0)
                    {
                        pawn.path[pawn.currentPosition].RemovePawn(pawn);
                    }
                    pawn.GoToInitPosition(false);
                }
                break;
        }
    }

    /// <summary>
    /// A pawn at -1 comes out only on a 6. On the path a joint moves half the value, rounded down:
    /// three cells short of HomeIndex, a single pawn may play 3 but not 4, while a joint may play
    /// 6. A joint's 1 halves to 0 and is refused, as is any move from HomeIndex.
    /// </summary>
    private static bool StaysOnPath(LudoPawnController pawn, int value)
    {
        if (pawn.currentPosition == -1)
        {
            return value == 6;
        }
        var moveBy = pawn.InJoint ? value / 2 : value;
        return moveBy > 0 && pawn.currentPosition < BoardLayout.HomeIndex && pawn.currentPosition + moveBy <= BoardLayout.HomeIndex;
    }

    private float BotDelay()
    {
        if (GameManager.Instance.replay is { } replay)
        {
            return replay.Jumping ? 0.05f : 1f;
        }
        var delays = GameManager.Instance.botDelays;
        // With three delays and botCounter 2, (2 + 1) % 3 wraps to entry 0. An empty list gives
        // two seconds.
        return delays.Count == 0 ? 2f : delays[(botCounter + 1) % delays.Count];
    }
}
