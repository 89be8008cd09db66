/*
 * Lets a client enter a friend's current match as a spectator, and keeps spectators from acting on
 * it. WatchAsync runs the local checks, asks the friend's player-room grain for a room name, then
 * opens a session and asks that room's grain to admit the watcher. Enter completes an admission,
 * and EndSession undoes a refused one. RefuseWatcher is the guard the dice, flag, property and
 * event handlers call before they reach the room.
 */
using System.Globalization;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Presence;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Cluster;

namespace Dicewyn.Server.Realtime;

/// <summary>Watching a friend's match: found through the friend, never by a room code; a spectator sends nothing.</summary>
internal sealed partial class RoomConnection
{
    private const string NotInMatch = "Your friend is not in a match now";

    private async Task WatchAsync(WatchRoomRequest request)
    {
        if (InRoomOrJoining)
        {
            Fail(RoomOperation.Watch, RoomErrorCode.InvalidState, "Already in a room");
            return;
        }

        // Draws on the same bucket as finds and joins by name. It comes before the player id is
        // checked, so a malformed id costs a lookup too.
        if (!TryLookUpName())
        {
            Fail(RoomOperation.Watch, RoomErrorCode.RateLimited, NameLookupsExhausted);
            return;
        }

        if (string.IsNullOrEmpty(request.Player) || request.Player.Length > WireLimits.MaxUserIdLength)
        {
            Fail(RoomOperation.Watch, RoomErrorCode.WatchRefused, NotInMatch);
            return;
        }

        if (await watchChecks.RefusalAsync(userId, request.Player).ConfigureAwait(false) is { } refusal)
        {
            Fail(RoomOperation.Watch, RoomErrorCode.WatchRefused, refusal);
            return;
        }

        // Null when no room was set for the friend or it was cleared since; the grain keeps the
        // name in memory only.
        var name = await grains.Grain<IPlayerRoomGrain>(PresenceKeys.User(version, request.Player)).Get().ConfigureAwait(false);
        if (name is null || !RoomRules.IsValidName(name))
        {
            Fail(RoomOperation.Watch, RoomErrorCode.WatchRefused, NotInMatch);
            return;
        }

        var key = RoomKeys.Room(version, name);
        // The session has to exist before the call: the room may push while Watch is still
        // awaited, and those pushes wait until Enter.
        var ticket = BeginSession(key);
        var result = await grains.Grain<IRoomGrain>(key).Watch(ticket, request.Player).ConfigureAwait(false);
        if (result.Status == RoomJoinStatus.Joined)
        {
            Enter(result, created: false);
            return;
        }

        EndSession(ticket.SessionId);
        Fail(RoomOperation.Watch, RoomErrorCode.WatchRefused, result.Status switch
        {
            RoomJoinStatus.TooManyWatchers => string.Create(CultureInfo.InvariantCulture, $"{Options.MaxWatchers} are watching this match already; there is no room for more"),
            RoomJoinStatus.AlreadyMember => "You play in this match",
            RoomJoinStatus.Unwatchable => "A player has left this match or it has gone on too long: it can no longer be shown from its start",
            _ => NotInMatch,
        });
    }

    // A spectator's requests never reach the room: the players hear nothing from it.
    private bool RefuseWatcher()
    {
        // Only the flag is read under the lock; the error is sent after it is released.
        lock (gate)
        {
            if (!watching)
            {
                return false;
            }
        }

        SendError(RoomErrorCode.InvalidState, "A spectator sends nothing to the players");
        return true;
    }
}
