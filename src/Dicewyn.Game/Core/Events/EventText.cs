using System.Globalization;

namespace Dicewyn.Game.Core.Events;

/// <summary>
/// The text content of the match's room events: fields joined by ';', numbers in invariant
/// decimal. Every client builds and reads them here, so that all agree on the format.
/// </summary>
public static class EventText
{
    public const char Separator = ';';

    /// <summary>A roll: the value, then the seat.</summary>
    public static string Roll(int value, int seat) => Join(value, seat);

    /// <summary>A move: the pawn, the seat, then the full dice value.</summary>
    public static string Move(int pawn, int seat, int value) => Join(pawn, seat, value);

    /// <summary>A friend request: the sender, its display name (which may hold the separator), the target.</summary>
    public static string Friend(string sender, string name, string target) => string.Join(Separator, sender, name, target);

    /// <summary>A chat phrase or emoji index, then its sender.</summary>
    public static string Chat(string body, string sender) => body + Separator + sender;

    /// <summary>Exactly <paramref name="count"/> fields, or null.</summary>
    public static string[]? Fields(string? text, int count) =>
        text?.Split(Separator) is { } fields && fields.Length == count ? fields : null;

    /// <summary>Exactly <paramref name="count"/> decimal integers, or null.</summary>
    public static int[]? Numbers(string? text, int count)
    {
        if (Fields(text, count) is not { } fields)
        {
            return null;
        }
        var numbers = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (!TryNumber(fields[i], out numbers[i]))
            {
                return null;
            }
        }
        return numbers;
    }

    /// <summary>One decimal integer, with an optional sign and nothing else.</summary>
    public static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Splits a chat content at its last separator; false when there is no phrase before it.</summary>
    public static bool TryChat(string? text, out string body, out string sender)
    {
        var cut = text?.LastIndexOf(Separator) ?? -1;
        if (cut <= 0)
        {
            (body, sender) = (string.Empty, string.Empty);
            return false;
        }
        (body, sender) = (text![..cut], text[(cut + 1)..]);
        return true;
    }

    /// <summary>The sender of a friend request, or null when it is not one.</summary>
    public static string? FriendSender(string? text) =>
        text?.Split(Separator) is { Length: >= 3 } fields ? fields[0] : null;

    private static string Join(params ReadOnlySpan<int> values)
    {
        var parts = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            parts[i] = values[i].ToString(CultureInfo.InvariantCulture);
        }
        return string.Join(Separator, parts);
    }
}
