using System.Text;
using System.Text.RegularExpressions;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Accounts;

/// <summary>What the server accepts as an e-mail, a password, a custom id, a display name and a record key.</summary>
public static partial class AccountRules
{
    // The same address form the registration dialog checks, so the client and the server never disagree.
    private const string EmailPattern =
        "^(?(\")(\".+?(?<!\\\\)\"@)|(([0-9a-z]((\\.(?!\\.))|[-!#\\$%&'\\*\\+/=\\?\\^`\\{\\}\\|~\\w])*)(?<=[0-9a-z])@))"
        + "(?(\\[)(\\[(\\d{1,3}\\.){3}\\d{1,3}\\])|(([0-9a-z][-\\w]*[0-9a-z]*\\.)+[a-z0-9][\\-a-z0-9]{0,22}[a-z0-9]))$";

    [GeneratedRegex(EmailPattern, RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial Regex Email();

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex DataKey();

    public static bool IsEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > BackendLimits.MaxEmailLength)
        {
            return false;
        }
        try
        {
            return Email().IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Null when the password is acceptable, else why not.</summary>
    public static string? PasswordProblem(string? password) => password switch
    {
        null or { Length: < BackendLimits.MinPasswordLength } => $"The password must have at least {BackendLimits.MinPasswordLength} characters",
        { Length: > BackendLimits.MaxPasswordLength } => $"The password may have at most {BackendLimits.MaxPasswordLength} characters",
        _ => null,
    };

    public static bool IsPlainText(string? text, int maxLength) =>
        !string.IsNullOrWhiteSpace(text) && text.Length <= maxLength && !text.Any(char.IsControl);

    public static bool IsDataKey(string key) => DataKey().IsMatch(key);

    public static int Utf8Length(string value) => Encoding.UTF8.GetByteCount(value);
}
