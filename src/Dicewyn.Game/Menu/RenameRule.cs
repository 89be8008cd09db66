using System.Text;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>What the rename dialog makes of the typed text.</summary>
public enum RenameVerdict
{
    /// <summary>A name to store.</summary>
    Accepted,

    /// <summary>The build's cheat phrase: coins instead of a new name.</summary>
    CheatPhrase,

    /// <summary>Nothing but blanks.</summary>
    TooShort,

    /// <summary>More than <see cref="RenameRule.MaxLength"/> characters.</summary>
    TooLong,

    /// <summary>Holds a control character.</summary>
    ControlCharacter,
}

/// <summary>The rules of a new name: trimmed, 1 to 20 characters, no control characters.</summary>
public static class RenameRule
{
    public const int MaxLength = 20;

    /// <summary>The verdict on the typed text, and the trimmed name.</summary>
    public static (RenameVerdict Verdict, string Name) Check(string? typed)
    {
        var name = (typed ?? string.Empty).Trim();
        if (string.Equals(name, StaticStrings.addCoinsHackString, StringComparison.Ordinal))
        {
            return (RenameVerdict.CheatPhrase, name);
        }
        if (name.Length == 0)
        {
            return (RenameVerdict.TooShort, name);
        }
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
            {
                return (RenameVerdict.ControlCharacter, name);
            }
        }
        // Characters as a player counts them: an emoji or an accented letter is one.
        if (new System.Globalization.StringInfo(name).LengthInTextElements > MaxLength)
        {
            return (RenameVerdict.TooLong, name);
        }
        return (RenameVerdict.Accepted, name);
    }

    /// <summary>The message shown under the input for a refused name.</summary>
    public static string Message(RenameVerdict verdict) => verdict switch
    {
        RenameVerdict.TooShort => "The name is too short",
        RenameVerdict.TooLong => "At most 20 characters",
        RenameVerdict.ControlCharacter => "The name holds characters that cannot be shown",
        _ => string.Empty,
    };
}
