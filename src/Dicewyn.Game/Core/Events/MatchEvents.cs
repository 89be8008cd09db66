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

    /// <summary>True when the room draws the dice: it was asked for a roll of <paramref name="seat"/>.</summary>
    public static bool RequestDrawnRoll(int seat) =>
        GameManager.Instance.roomService is { InRoom: true, CurrentRoom.DrawsDice: true } room && room.RequestRoll(seat);

    /// <summary>True in a room that draws the dice, where a bot's roll is asked for by the master client alone.</summary>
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
