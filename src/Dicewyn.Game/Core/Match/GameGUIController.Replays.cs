using Dicewyn.Engine;
using Dicewyn.Game.Replays;

namespace Dicewyn.Game.Core.Match;

/// <summary>Keeping a finished match for replays, and playing a kept one back on this screen.</summary>
public sealed partial class GameGUIController
{
    private MatchRecorder? recorder;
    private ReplayPlayback? playing;

    /// <summary>This screen plays a kept match back: nothing it does pays, records or is kept.</summary>
    public bool Replaying => GameManager.Instance.replay is not null;

    /// <summary>The replay this screen plays, or null for a match being played.</summary>
    public ReplayPlayback? Playback => playing;

    /// <summary>Why the replay stopped early, or null.</summary>
    public string? ReplayProblem { get; private set; }

    private void BeginKeeping()
    {
        playing = GameManager.Instance.replay;
        if (playing is null)
        {
            recorder = Watching || !GameManager.Instance.keepReplays ? null : new MatchRecorder(Turns);
            return;
        }
        playing.Follow(Turns);
        playing.SeatLeft += seat =>
        {
            setPlayerDisconnected(seat);
            CheckPlayersIfShouldFinishGame();
        };
    }

    // Every seat of a replay is played as a bot from the kept steps, seen from the keeper's seat.
    private int SeatKeptPlayers(GameManager manager, MatchReplay replay)
    {
        playerObjects = replay.Seats.Select(s => new PlayerObject(s.Name, s.Id, s.Avatar) { isBot = true }).ToList();
        PlayersIDs = playerObjects.Select(p => p.id).ToList();
        avatars = playerObjects.Select(p => p.avatar).ToList();
        names = playerObjects.Select(p => (string?)p.name).ToList();
        myIndex = replay.LocalSeat;
        myId = playerObjects[myIndex].id;
        manager.myPlayerIndex = myIndex;
        ActivePlayersInRoom = playerObjects.Count;
        AssignPositions(playerObjects.Count);
        return playerObjects.Count;
    }

    /// <summary>The replay cannot go on (its steps ran out, or the screen left them): it ends here.</summary>
    public void EndReplay()
    {
        if (FinishWindowActive)
        {
            return;
        }
        if (playing is { OutOfStep: true } || playing is { Exhausted: false })
        {
            ReplayProblem = "This replay does not play the same way in this version of Dicewyn; it stops here.";
            Log.Info(ReplayProblem);
            StopTimers();
            GameManager.Instance.miniGame?.setOpponentTurn();
            FinishWindowActive = true;
            return;
        }
        ShowGameFinishWindow();
    }

    private void KeepFinishedMatch(IReadOnlyList<int> order)
    {
        if (recorder is null || Replaying)
        {
            return;
        }
        var manager = GameManager.Instance;
        var place = myPlace > 0 ? myPlace : Math.Max(1, order.ToList().IndexOf(myIndex) + 1);
        var prize = place == 1 ? firstPlacePrize : place == 2 ? secondPlacePrize : 0;
        var replay = new MatchReplay(
            Clock.UtcNow,
            manager.mode,
            !manager.offlineMode,
            manager.payoutCoins,
            playerObjects.Select(p => new ReplaySeat(p.id, p.name, p.avatar)).ToArray(),
            myIndex,
            recorder.Steps.FirstOrDefault(s => s.Kind == ReplayStepKind.Turn)?.Seat ?? currentPlayerIndex,
            boardTurn,
            recorder.Steps.ToArray(),
            order,
            place,
            prize - manager.payoutCoins,
            FinalBoard());
        if (ReplayLibrary.Save(replay) is { } name)
        {
            Log.Info("Match kept as " + name);
        }
    }

    /// <summary>Each seat's four pawns' path steps (-1: the yard), in seat order.</summary>
    public IReadOnlyList<IReadOnlyList<int>> FinalBoard() =>
        playerObjects.Select(p => (IReadOnlyList<int>)p.pawns.Select(pawn => pawn.currentPosition).ToArray()).ToArray();

    private void EndPlayback()
    {
        if (playing is not null && ReferenceEquals(GameManager.Instance.replay, playing))
        {
            GameManager.Instance.replay = null;
        }
    }
}
