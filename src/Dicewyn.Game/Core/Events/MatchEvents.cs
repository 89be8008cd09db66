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

    public static void Raise(byte code, EventContent content)
    {
        var room = GameManager.Instance.roomService;
        if (room is { InRoom: true })
        {
            room.RaiseEvent(code, content);
        }
    }
}
