namespace Dicewyn.Server.Accounts;

/// <summary>
/// The form under which an address is unique: trimmed, with ASCII letters in lower case. Only ASCII is
/// folded, so every store and every culture computes the same key.
/// </summary>
public static class EmailKey
{
    public static string Of(string email) => string.Create(email.Trim().Length, email.Trim(), static (span, text) =>
    {
        for (var i = 0; i < text.Length; i++)
        {
            span[i] = char.IsAsciiLetterUpper(text[i]) ? (char)(text[i] | 0x20) : text[i];
        }
    });
}
