using System.Globalization;

namespace Dicewyn.Game.Account;

/// <summary>
/// The private chat message of a challenge: "INVITE_TO_PLAY_PRIVATE;name;stake;room". The fields are
/// not escaped, so the name is sent without the separator, and a text that does not have exactly the
/// four fields with a decimal stake is not an invitation at all.
/// </summary>
/// <param name="Name">The inviter's display name.</param>
/// <param name="Stake">The coins each player puts in.</param>
/// <param name="Room">The inviter's private room.</param>
public sealed record ChallengeInvitation(string Name, int Stake, string Room)
{
    public const string Prefix = "INVITE_TO_PLAY_PRIVATE";
    public const char Separator = ';';

    /// <summary>The text sent for the inviter's <paramref name="name"/> and the rest of the fields (stake, then room).</summary>
    public static string Text(string? name, string rest) => Prefix + Separator + SendableName(name) + Separator + rest;

    /// <summary>The name as an invitation carries it: without the separator, which would shift the fields.</summary>
    public static string SendableName(string? name) => (name ?? string.Empty).Replace(Separator.ToString(), string.Empty, StringComparison.Ordinal);

    /// <summary>The invitation in <paramref name="text"/>, or null with the reason it is not one.</summary>
    public static ChallengeInvitation? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var fields = text.Split(Separator);
        if (fields.Length != 4 || fields[0] != Prefix)
        {
            problem = "expected 4 fields, got " + fields.Length.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        if (!int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var stake))
        {
            problem = "the stake is not a number: " + fields[2];
            return null;
        }
        if (fields[3].Length == 0)
        {
            problem = "no room";
            return null;
        }
        problem = null;
        return new ChallengeInvitation(fields[1], stake, fields[3]);
    }
}
