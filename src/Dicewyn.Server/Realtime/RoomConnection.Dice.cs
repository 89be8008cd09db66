using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Cluster;

namespace Dicewyn.Server.Realtime;

/// <summary>The dice steps of a client in a room that draws the dice.</summary>
internal sealed partial class RoomConnection
{
    // Whether the current room draws the dice; fixed when the room was made, read under gate.
    private bool drawsDice;

    private bool DrawsDice
    {
        get
        {
            lock (gate)
            {
                return drawsDice;
            }
        }
    }

    private async Task DiceAsync(DiceCall call)
    {
        if (Current() is not var (sid, key))
        {
            SendError(RoomErrorCode.InvalidState, "Not in a room");
            return;
        }

        if (RefuseWatcher())
        {
            return;
        }

        var answer = await grains.Grain<IRoomGrain>(key).Dice(sid, call).ConfigureAwait(false);
        if (!answer.Member)
        {
            Lost(sid, "The room is gone");
        }
        else if (answer.Problem is { } problem)
        {
            SendError(RoomErrorCode.InvalidRequest, problem);
        }
    }

    /// <summary>The dice properties are the room's own: no client sets or removes them.</summary>
    private static string? CheckDiceKeys(IEnumerable<string>? set, string[]? remove) =>
        (set ?? []).Concat(remove ?? []).Any(DrawnDice.IsReservedKey) ? "The dice properties are the room's own" : null;
}
