using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Events;

/// <summary>Raises the match's room events. Outside a room nothing is delivered and the sender carries on.</summary>
public static class MatchEvents
{
    /// <summary>Sent without content by the room's owner when its match scene starts; nothing in the game receives it.</summary>
    public const byte MatchSceneStartedByOwner = 198;

    public static void Raise(EnumGame code, string text) => Raise((byte)code, EventContent.Of(text));

    public static void Raise(EnumPhoton code, int value) => Raise((byte)code, EventContent.Of(value));

    public static void Raise(EnumPhoton code, string text) => Raise((byte)code, EventContent.Of(text));

    public static void Raise(byte code, EventContent content)
    {
        var room = GameManager.Instance.roomService;
        if (room is { InRoom: true })
        {
            room.RaiseEvent(code, content);
        }
    }

    /// <summary>True when the event's sender is the player of that seat: a peer may act only for itself.</summary>
    public static bool SentBySeat(RoomEvent roomEvent, PlayerObject seat)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        ArgumentNullException.ThrowIfNull(seat);
        var players = GameManager.Instance.roomService?.CurrentRoom?.Players;
        if (players is null)
        {
            return false;
        }
        foreach (var player in players)
        {
            if (player.ActorNumber == roomEvent.SenderActorNumber)
            {
                return string.Equals(player.Name, seat.id, StringComparison.Ordinal);
            }
        }
        return false;
    }

    /// <summary>Splits a content text into decimal integers; null when it is not exactly that many.</summary>
    public static int[]? Numbers(EventContent content, int count)
    {
        if (content.Kind != EventContentKind.Text || content.Text is null)
        {
            return null;
        }
        var parts = content.Text.Split(';');
        if (parts.Length != count)
        {
            return null;
        }
        var numbers = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }
        return numbers;
    }
}
