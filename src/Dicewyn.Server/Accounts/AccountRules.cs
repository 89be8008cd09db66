using System.Text;
using System.Text.RegularExpressions;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Accounts;

/// <summary>What the server accepts as an e-mail, a password, a custom id, a display name and a record key.</summary>
public static partial class AccountRules
{
    [GeneratedRegex("^[A-Za-z0-9_]{1,64}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex DataKey();

    /// <summary>True for an address the registration accepts, whatever the case of its letters; the caller trims it first.</summary>
    public static bool IsEmail(string? email) =>
        !string.IsNullOrEmpty(email) && email.Length <= BackendLimits.MaxEmailLength && EmailAddress.IsValid(email);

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
