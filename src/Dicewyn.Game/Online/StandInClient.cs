using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// The one client that acts for those who cannot (a seat kept through a dropped connection, the bots'
/// drawn rolls): the connected player with the lowest actor number, the same one on every board.
/// </summary>
public static class StandInClient
{
    /// <summary>True when this client is the one.</summary>
    public static bool IsThisClient(IRoomService? room)
    {
        // A spectator acts for nobody.
        if (room?.CurrentRoom is not { Watching: false } current || room.LocalPlayer is not { } me || room.State != RoomConnectionState.InRoom)
        {
            return false;
        }
        var first = current.Players.Where(p => !current.IsHeld(p.ActorNumber)).Select(p => p.ActorNumber).DefaultIfEmpty(0).Min();
        return first == me.ActorNumber;
    }
}
