namespace Dicewyn.Game.Platform;

/// <summary>
/// Keeps secrets of the local player (the remembered e-mail password) in protected form, apart from
/// the preference store, which is a plain file. Implementations never log or show what they hold.
/// </summary>
public interface ISecureCredentialStore
{
    /// <summary>Reads the secret stored under <paramref name="key"/>; false when there is none or it cannot be read.</summary>
    bool TryRead(string key, out string secret);

    /// <summary>Stores <paramref name="secret"/> under <paramref name="key"/>, replacing any earlier one.</summary>
    void Write(string key, string secret);

    /// <summary>Forgets the secret stored under <paramref name="key"/>, if any.</summary>
    void Delete(string key);
}
