using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Events;

/// <summary>
/// Raises the match's room events. Outside a room nothing is delivered and the sender carries on.
/// What arrives from others is checked once, by the room service's <c>PeerEventGuard</c>.
/// </summary>
public static class MatchEvents
{
    public static void Raise(EnumGame code, string text) => Raise((byte)code, EventContent.Of(text));

    public static void Raise(EnumPhoton code, int value) => Raise((byte)code, EventContent.Of(value));

    public static void Raise(EnumPhoton code, string text) => Raise((byte)code, EventContent.Of(text));

    public static void Raise(EnumPhoton code) => Raise((byte)code, EventContent.None);

    /// <summary>
    /// True when the room draws the dice and was asked for the roll of <paramref name="seat"/> that this board
    /// awaits next (numbered, so that the room draws it once however often it is asked).
    /// </summary>
    public static bool RequestDrawnRoll(int seat) =>
        GameManager.Instance.roomService is { InRoom: true, CurrentRoom.DrawsDice: true } room
        && room.RequestRoll(seat, NextDrawnRoll);

    /// <summary>The number of the drawn roll this board awaits next; 0 where the room does not count them.</summary>
    public static int NextDrawnRoll =>
        GameManager.Instance.roomService is Online.GuardedRoomService guarded ? guarded.DrawnRollsDelivered + 1 : 0;

    /// <summary>True in a room that draws the dice, also while the connection to it is being made again.</summary>
    public static bool DrawsDice => GameManager.Instance.roomService is { InRoom: true, CurrentRoom.DrawsDice: true };

    public static void Raise(byte code, EventContent content)
    {
        var room = GameManager.Instance.roomService;
        if (room is { InRoom: true })
        {
            room.RaiseEvent(code, content);
        }
    }
}
