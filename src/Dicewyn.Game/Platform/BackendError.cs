namespace Dicewyn.Game.Platform;

/// <summary>A failed backend request, as the game logs and shows it.</summary>
/// <param name="Code">A stable code, one of <see cref="BackendErrorCodes"/>.</param>
/// <param name="Message">A short text a player can read.</param>
/// <param name="Details">More for the log (which limit, which field, the network fault); may be empty.</param>
public sealed record BackendError(string Code, string Message, string Details)
{
    /// <summary>One line for the log: code, message and details.</summary>
    public string GenerateErrorReport() =>
        Details.Length == 0 ? $"{Code}: {Message}" : $"{Code}: {Message}\n{Details}";
}
