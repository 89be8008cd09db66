using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Pawns;

/// <summary>
/// One pawn: whether it may move by a value, how much a bot wants that, the animated move cell by
/// cell, and what its arrival does (captures, joints, safety, home, another roll or the turn's end).
/// </summary>
public sealed class LudoPawnController : Behaviour, IBoardPawn
{
    private const int L = BoardLayout.PathLength;

    public AudioSource? killedPawnSound;
    public AudioSource? inHomeSound;
    public GameObject? pawnTopMultiple;
    public LudoPawnController? pawnInJoint;
    public bool mainInJoint;
    public bool isOnBoard;
    public LudoGameController? ludoController;
    public LudoPathObjectController[] path = [];
    public int currentPosition = -1;
    public float singlePathSpeed = 0.13f;
    public float MoveToStartPositionSpeed = 0.25f;
    public Vector2 initScale = Vector2.One;
    public int index;
    public bool myTurn;
    public int playerIndex;
    public AudioSource[] sound = [];
    public Vector2 initPosition;
    public bool canMakeJoint;
    public int currentAudioSource;

    /// <summary>The pawn's button; clickable only while the local player may move it.</summary>
    public Button? button;

    /// <summary>Ring shown around a pawn that can be clicked.</summary>
    public GameObject? highlightRing;

    private bool moving;
    private Tween? motion;
    private Image? ring;
    private Image? picture;
    private bool? clickableShown;
    private Vector2[] walk = [];
    private int walkSegment;
    private bool walkSteps;
    private Action<Vector2>? onWalk;
    private Action? onArrival;

    /// <summary>True while a move of this pawn is being animated.</summary>
    public bool IsMoving => moving;

    int IBoardPawn.currentPosition => currentPosition;

    int IBoardPawn.playerIndex => playerIndex;

    public bool InJoint => pawnInJoint is not null;

    IBoardCell IBoardPawn.CellAt(int i) => path[i];

    protected override void Start()
    {
        initScale = BoardPlacement.GetScale(gameObject);
        initPosition = BoardPlacement.GetPosition(gameObject);
        SetClickable(false);
        ludoController ??= GameObject.Find("GameSpecific")?.GetComponent<LudoGameController>();
        canMakeJoint = GameManager.Instance.mode == MyGameMode.Master;
    }

    public void setPlayerIndex(int value) => playerIndex = value;

    public void Highlight(bool active)
    {
        // Unlit pawns (most calls) need not look up the seat.
        SetClickable(active && GameManager.Instance.currentPlayer is { isBot: false });
    }

    public bool CheckIfCanMove(int steps)
    {
        var manager = GameManager.Instance;
        var canMove = MoveRules.CheckIfCanMove(this, steps, manager.needToKillOpponentToEnterHome, Seat.canEnterHome);
        if (canMove)
        {
            Highlight(true);
        }
        return canMove;
    }

    public int GetMoveScore(int steps)
    {
        var manager = GameManager.Instance;
        return MoveRules.GetMoveScore(this, steps, manager.mode, manager.currentPlayer?.canEnterHome ?? false);
    }

    /// <summary>The local player's move of this pawn: the pawn's button or an automatic move.</summary>
    public void MakeMove()
    {
        if (GameGUIController.OwnSeatOnHold)
        {
            // Pressed again once the connection is back.
            return;
        }
        var controller = Controller;
        var gui = controller.gUIController;
        MatchEvents.Raise(EnumGame.PawnMove, EventText.Move(index, gui?.currentPlayerIndex ?? playerIndex, controller.steps));
        GameManager.Instance.diceShot = true;
        myTurn = true;
        var steps = controller.Turns.Choose(index, InJoint);
        controller.Unhighlight();
        StartMove(steps);
    }

    /// <summary>A move made by another client or a bot; nothing is sent.</summary>
    public void MakeMovePC()
    {
        var controller = Controller;
        myTurn = false;
        StartMove(controller.Turns.Choose(index, InJoint));
    }

    private void StartMove(int steps)
    {
        if (currentPosition == -1)
        {
            GoToStartPosition();
        }
        else if (pawnInJoint is { } partner)
        {
            partner.MoveBySteps(steps);
            MoveBySteps(steps);
        }
        else
        {
            MoveBySteps(steps);
        }
        isOnBoard = true;
    }

    /// <summary>Enters the board on the start cell.</summary>
    public void GoToStartPosition()
    {
        if (pawnInJoint is { } partner)
        {
            BreakJoint();
            partner.GoToStartPosition();
        }
        BringToFront();
        Report(-1, 0);
        currentPosition = 0;
        PlayStepSound();
        Animate([BoardPlacement.GetPosition(gameObject), path[0].Position], MoveToStartPositionSpeed, playSteps: false);
    }

    /// <summary>Back to the yard. The caller takes the pawn off its cell.</summary>
    public void GoToInitPosition(bool callEnd)
    {
        killedPawnSound?.Play();
        if (pawnInJoint is { } partner)
        {
            BreakJoint();
            partner.GoToInitPosition(callEnd);
        }
        BringToFront();
        currentPosition = -1;
        isOnBoard = false;
        Animate([BoardPlacement.GetPosition(gameObject), initPosition], MoveToStartPositionSpeed, playSteps: false);
    }

    /// <summary>Walks the path cell by cell; the position holds the final index from the start.</summary>
    public void MoveBySteps(int steps)
    {
        var from = currentPosition;
        var cell = path[from];
        cell.RemovePawn(this);
        if (cell.pawns.Count > 0)
        {
            cell.pawns[0].RepositionPawns(cell.pawns.Count, from);
        }
        BringToFront();
        currentPosition = from + steps;
        Report(from, currentPosition);
        var points = new Vector2[steps + 1];
        points[0] = cell.Position;
        for (var i = 1; i <= steps; i++)
        {
            points[i] = path[from + i].Position;
        }
        Animate(points, singlePathSpeed * steps, playSteps: true);
    }

    public void UpdatePosition(Vector2 position) => BoardPlacement.SetPosition(gameObject, position);

    public void resetScale() => BoardPlacement.SetScale(gameObject, initScale);

    /// <summary>Arrival: captures, joints, safety, home, and whether the seat rolls again.</summary>
    public void MoveFinished()
    {
        moving = false;
        motion = null;
        resetScale();
        if (currentPosition == -1)
        {
            return;
        }
        var cell = path[currentPosition];
        cell.AddPawn(this);
        if (pawnInJoint is not null && !mainInJoint)
        {
            return;
        }

        var manager = GameManager.Instance;
        var controller = Controller;
        var gui = controller.gUIController;
        var continueHere = true;
        if (cell.isProtectedPlace)
        {
            if (pawnInJoint is { } partner)
            {
                BreakJoint();
                // The partner goes on as a single pawn once it lands; if it landed first, it
                // stopped as a joint member and this pawn carries the turn instead.
                continueHere = !partner.moving;
            }
        }
        else if (cell.pawns.Count > 1)
        {
            var outcome = ArrivalRules.Resolve(this, cell, canMakeJoint);
            if (outcome.NewPartner is LudoPawnController joined)
            {
                FormJoint(joined);
            }
            foreach (var taken in outcome.Captured)
            {
                Capture((LudoPawnController)taken, cell, controller, Seat);
            }
        }
        if (pawnInJoint is null)
        {
            RepositionPawns(cell.pawns.Count, currentPosition);
        }
        else
        {
            pawnInJoint.UpdatePosition(cell.Position);
            UpdatePosition(cell.Position);
        }

        // The pawn's own seat, not the current one: a copy of another client's move can land after
        // that client's finish and turn change have already handed the turn to the next seat.
        var seat = Seat;
        var isBot = seat.isBot;
        var turns = controller.Turns;
        if (currentPosition == L - 1)
        {
            inHomeSound?.Play();
            turns.ReachedHome(playerIndex, index);
            if (myTurn || isBot)
            {
                seat.finishedPawns++;
                var done = manager.mode == MyGameMode.Quick ? seat.finishedPawns >= 1 : seat.finishedPawns >= 4;
                if (done)
                {
                    gui?.FinishedGame();
                    return;
                }
                turns.GrantHomeRoll();
            }
        }

        if (continueHere && ((myTurn && manager.diceShot) || isBot))
        {
            if (turns.MayRollAgain)
            {
                seat.dice?.EnableShot();
                turns.RestartClock();
            }
            else
            {
                controller.Invoke(nameof(LudoGameController.sendFinishTurnWithDelay), controller.FinishTurnLater, 1f);
            }
        }
        else
        {
            turns.RestartClock();
        }
    }

    /// <summary>Lays out the cell at <paramref name="position"/> of this pawn's path holding <paramref name="otherCount"/> pawns.</summary>
    public void RepositionPawns(int otherCount, int position)
    {
        if (position < 0 || otherCount < 1)
        {
            return;
        }
        var cell = path[position];
        var count = cell.pawns.Count;
        if (count == 0)
        {
            return;
        }
        Span<int> order = stackalloc int[count];
        var mine = GameManager.Instance.myPlayerIndex;
        // Local pawns are drawn last, on top; others are put in front of the order.
        var localCount = 0;
        for (var i = 0; i < count; i++)
        {
            if (cell.pawns[i].playerIndex == mine)
            {
                localCount++;
            }
        }
        var others = count - localCount;
        var front = others;
        var back = others;
        for (var i = 0; i < count; i++)
        {
            if (cell.pawns[i].playerIndex == mine)
            {
                order[back++] = i;
            }
            else
            {
                order[--front] = i;
            }
        }
        var width = 20f / count;
        var scale = 1.05f - (0.05f * count);
        var centre = cell.Position;
        for (var j = 0; j < count; j++)
        {
            var pawn = cell.pawns[order[j]];
            pawn.UpdatePosition(new Vector2(centre.X + (width * (j + 0.5f)) - 10f, centre.Y));
            BoardPlacement.SetScale(pawn.gameObject, pawn.initScale * scale);
            pawn.BringToFront();
        }
    }

    private static void Capture(LudoPawnController taken, LudoPathObjectController cell, LudoGameController controller, PlayerObject capturer)
    {
        capturer.canEnterHome = true;
        capturer.homeLockObjects?.SetActive(false);
        GameManager.Instance.matchObserver?.Captured(taken.playerIndex, taken.index);
        controller.Turns.Captured(taken.playerIndex, taken.index);
        // A joint's second pawn already went home with its partner.
        if (taken.currentPosition != -1)
        {
            taken.GoToInitPosition(false);
        }
        cell.RemovePawn(taken);
    }

    private void FormJoint(LudoPawnController other)
    {
        World.GetSingleton<JointChanges>().Note();
        mainInJoint = true;
        other.mainInJoint = false;
        pawnInJoint = other;
        other.pawnInJoint = this;
        pawnTopMultiple?.SetActive(true);
    }

    private void BreakJoint()
    {
        World.GetSingleton<JointChanges>().Note();
        var partner = pawnInJoint;
        pawnInJoint = null;
        mainInJoint = false;
        pawnTopMultiple?.SetActive(false);
        if (partner is not null)
        {
            partner.pawnInJoint = null;
            partner.mainInJoint = false;
            partner.pawnTopMultiple?.SetActive(false);
        }
    }

    private void Animate(Vector2[] points, float duration, bool playSteps)
    {
        moving = true;
        BoardPlacement.SetScale(gameObject, initScale * 1.2f);
        motion?.Cancel();
        // The walk lives in the pawn, not in a closure made for each move: a cancelled tween runs
        // no more callbacks, so only the one walk begun last reads it.
        walk = points;
        walkSegment = 0;
        walkSteps = playSteps;
        if (playSteps)
        {
            PlayStepSound();
        }
        // One tween for the whole walk, its x running from 0 to 1: equal time per cell, a step
        // sound as each cell begins.
        motion = Tween.Move(gameObject, Vector2.Zero, Vector2.UnitX, duration)
            .OnUpdate(onWalk ??= Walk)
            .OnComplete(onArrival ??= MoveFinished);
    }

    private void Walk(Vector2 progress)
    {
        var segments = walk.Length - 1;
        var along = Math.Clamp(progress.X, 0f, 1f) * segments;
        var segment = Math.Min((int)along, segments - 1);
        if (walkSteps && segment > walkSegment)
        {
            walkSegment = segment;
            PlayStepSound();
        }
        UpdatePosition(Vector2.Lerp(walk[segment], walk[segment + 1], along - segment));
    }

    private void PlayStepSound()
    {
        if (sound.Length > 0)
        {
            sound[currentAudioSource % sound.Length].Play();
        }
        currentAudioSource++;
    }

    private void BringToFront() => BoardPlacement.BringToFront(gameObject);

    private void SetClickable(bool clickable)
    {
        // Every pawn is unlit at each offer and each move, nearly always already unlit; only this
        // method changes what it sets, so a pawn already shown so is left alone.
        if (clickableShown == clickable)
        {
            return;
        }
        clickableShown = clickable;
        if (button is not null)
        {
            button.interactable = clickable;
            // Only a pawn that may move takes a click: one that may not, drawn over it on a
            // shared cell, would otherwise swallow the click meant for it.
            picture ??= GetComponent<Image>();
            if (picture is not null)
            {
                picture.raycastTarget = clickable;
            }
        }
        if (highlightRing is not null)
        {
            ring ??= highlightRing.GetComponent<Image>();
            if (ring is not null && ring.enabled != clickable)
            {
                ring.enabled = clickable;
            }
        }
    }

    private void Report(int from, int to)
    {
        GameManager.Instance.matchObserver?.Moved(playerIndex, index, from, to);
        ludoController?.Turns.Moved(playerIndex, index, from, to);
    }

    private PlayerObject Seat => GameManager.Instance.playerObjects is { } seats && playerIndex < seats.Count
        ? seats[playerIndex]
        : GameManager.Instance.currentPlayer!;

    private LudoGameController Controller => ludoController
        ?? throw new InvalidOperationException("The pawn has no game controller.");
}
