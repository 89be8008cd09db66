using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>
/// Writes down the drawn dice of the room this client is in: every roll event as it came from the room
/// service (before any check of ours, since the room numbers every roll it draws) and, when asked, the
/// room's dice properties.
/// </summary>
public sealed class DiceLedger
{
    private readonly IRoomService room;

    /// <param name="room">The unguarded room client.</param>
    public DiceLedger(IRoomService room)
    {
        ArgumentNullException.ThrowIfNull(room);
        this.room = room;
        room.JoinedRoom += Log.Clear;
        room.EventReceived += Record;
    }

    /// <summary>The dice seen in the current (or last) room, its properties as they stand.</summary>
    public DiceLog Log { get; } = new();

    /// <summary>The current log with the room's dice properties as they stand now.</summary>
    public DiceLog Snapshot()
    {
        if (room.CurrentRoom is { } info)
        {
            Log.Commitment = Text(info, DrawnDiceKeys.Commitment) ?? Log.Commitment;
            Log.Nonces = Text(info, DrawnDiceKeys.Nonces) ?? Log.Nonces;
            Log.Seed = Text(info, DrawnDiceKeys.Seed) ?? Log.Seed;
        }
        return Log;
    }

    private void Record(RoomEvent received)
    {
        if (received.Code != (byte)EnumGame.DiceRoll || room.CurrentRoom is not { DrawsDice: true } info)
        {
            return;
        }
        // Properties that came before this roll are the ones it was drawn under.
        Log.Commitment = Text(info, DrawnDiceKeys.Commitment) ?? Log.Commitment;
        Log.Nonces = Text(info, DrawnDiceKeys.Nonces) ?? Log.Nonces;
        if (EventText.Numbers(received.Content.Text, 2) is [var value, var seat])
        {
            Log.Add(received.SenderActorNumber, seat, value);
        }
        else
        {
            // A roll that does not read still took its number.
            Log.Add(received.SenderActorNumber, -1, 0);
        }
    }

    private static string? Text(RoomInfo info, string key) =>
        info.Properties.TryGetValue(key, out var value) && !value.IsInteger ? value.Text : null;
}
