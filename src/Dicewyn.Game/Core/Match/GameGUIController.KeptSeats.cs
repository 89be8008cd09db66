using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// Seats the room keeps through a dropped connection: the plate with its countdown, and their turns, which
/// run on their clocks. Such a seat's own client cannot end a turn that times out, so the client still here
/// with the lowest actor number ends it for every board, with the turn change the seat would have sent.
/// </summary>
public sealed partial class GameGUIController
{
    private void OnPlayerHeld(RoomPlayer player, float seconds)
    {
        var seat = GetPlayerPosition(player.Name);
        if (seat < 0 || playerObjects[seat].AvatarObject is not { Active: true } frame)
        {
            return;
        }
        Log.Info("Player reconnecting: " + player.Name + " (" + seconds.ToString(CultureInfo.InvariantCulture) + " s)");
        frame.reconnecting?.Begin(seconds);
        // Its clock may have run out before the room said it was kept, or the clock of a kept seat whose
        // turn this player was to end as the stand-in; nobody else would end that turn.
        if (Turns.TimeIsUp)
        {
            OnSeatTimedOut(currentPlayerIndex);
        }
    }

    private void OnPlayerBack(RoomPlayer player)
    {
        var seat = GetPlayerPosition(player.Name);
        if (seat >= 0)
        {
            Log.Info("Player back: " + player.Name);
            playerObjects[seat].AvatarObject?.reconnecting?.End();
        }
    }

    private void OnSeatTimedOut(int seat)
    {
        if (seat != currentPlayerIndex || seat == myIndex || FinishWindowActive || ActivePlayersInRoom < 2
            || !IsKept(seat) || !Online.StandInClient.IsThisClient(GameManager.Instance.roomService))
        {
            return;
        }
        Log.Info("Kept seat timed out: " + seat.ToString(CultureInfo.InvariantCulture));
        MatchEvents.Raise(EnumPhoton.NextPlayerTurn, seat);
        setCurrentPlayerIndex(seat);
        SetTurn();
    }

    private bool IsKept(int seat) =>
        GameManager.Instance.roomService?.CurrentRoom is { } room
        && room.Players.FirstOrDefault(p => string.Equals(p.Name, playerObjects[seat].id, StringComparison.Ordinal)) is { } player
        && room.IsHeld(player.ActorNumber);

    /// <summary>
    /// While the own connection is being made again, the own seat does nothing the others could not see: its
    /// rolls and moves wait until it is back.
    /// </summary>
    public static bool OwnSeatOnHold => GameManager.Instance.watching || GameManager.Instance.roomService is { } room
        && (room.State == RoomConnectionState.Reconnecting || room is Online.GuardedRoomService { CatchingUp: true });

    private const float CatchUpSpeed = 8f;

    // Every frame: the missed events that the board has reached go on, the match running fast meanwhile.
    protected override void Update()
    {
        ShowWatchers();
        if (GameManager.Instance.roomService is not Online.GuardedRoomService guarded)
        {
            return;
        }
        guarded.Pump(Time.timeAsDouble);
        if (guarded.CatchingUp && Time.timeScale < CatchUpSpeed)
        {
            Time.timeScale = CatchUpSpeed;
        }
        else if (!guarded.CatchingUp && Time.timeScale == CatchUpSpeed && !GameManager.Instance.offlineMode)
        {
            Time.timeScale = 1f;
        }
    }

    // Back and caught up: an own turn that ran out while away starts afresh.
    private void OnCaughtUp()
    {
        if (currentPlayerIndex == myIndex && !Watching && !FinishWindowActive && IsPlaying(myIndex))
        {
            Log.Info("Caught up on the own turn");
            restartTimer();
        }
    }
}
