namespace Dicewyn.Game.Account;

/// <summary>Which e-mail credentials a login sends: the typed ones win over the remembered ones.</summary>
public static class EmailCredentials
{
    /// <summary>
    /// The typed address and password when a password is typed; otherwise the remembered password
    /// for the remembered address (when the address field is empty or holds that address).
    /// </summary>
    /// <returns>The credentials and whether the password is the remembered one.</returns>
    public static (string Email, string Password, bool Remembered) Choose(string typedEmail, string typedPassword,
        string? rememberedEmail, Func<string> rememberedPassword)
    {
        ArgumentNullException.ThrowIfNull(rememberedPassword);
        var email = typedEmail.Trim();
        if (typedPassword.Length > 0 || string.IsNullOrEmpty(rememberedEmail))
        {
            return (email, typedPassword, false);
        }
        if (email.Length > 0 && !string.Equals(email, rememberedEmail, StringComparison.OrdinalIgnoreCase))
        {
            return (email, typedPassword, false);
        }
        return (rememberedEmail, rememberedPassword(), true);
    }
}
