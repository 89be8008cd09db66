using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

/// <summary>Secrets kept only for the run: for headless clients and where no protected store exists.</summary>
public sealed class MemoryCredentialStore : ISecureCredentialStore
{
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public bool TryRead(string key, out string secret) => secrets.TryGetValue(key, out secret!);

    /// <inheritdoc />
    public void Write(string key, string secret) => secrets[key] = secret;

    /// <inheritdoc />
    public void Delete(string key) => secrets.Remove(key);
}
