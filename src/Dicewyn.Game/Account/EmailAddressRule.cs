using System.Text.RegularExpressions;

namespace Dicewyn.Game.Account;

/// <summary>The e-mail check of the registration dialog: case-sensitive, whole input.</summary>
public static class EmailAddressRule
{
    // Local part: quoted, or lowercase/digit at both ends with single dots inside.
    // Domain: a bracketed IPv4 address, or labels ending in a last label of 2 to 24 lowercase characters.
    private const string Pattern =
        "^(?(\")(\".+?(?<!\\\\)\"@)|(([0-9a-z]((\\.(?!\\.))|[-!#\\$%&'\\*\\+/=\\?\\^`\\{\\}\\|~\\w])*)(?<=[0-9a-z])@))"
        + "(?(\\[)(\\[(\\d{1,3}\\.){3}\\d{1,3}\\])|(([0-9a-z][-\\w]*[0-9a-z]*\\.)+[a-z0-9][\\-a-z0-9]{0,22}[a-z0-9]))$";

    // The pattern backtracks; a bound keeps a hostile input from stalling the main thread.
    private static readonly Regex Matcher = new(Pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    /// <summary>True when the whole text is an address the registration accepts.</summary>
    public static bool IsValid(string? email)
    {
        if (string.IsNullOrEmpty(email))
        {
            return false;
        }
        try
        {
            return Matcher.IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }
}
