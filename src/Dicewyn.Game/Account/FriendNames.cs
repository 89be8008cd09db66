namespace Dicewyn.Game.Account;

/// <summary>How the friends screen fits a name into an entry.</summary>
public static class FriendNames
{
    private const int Kept = 12;
    private const int LongestWhole = 13;

    /// <summary>A name longer than 13 characters becomes its first 12 and "..."; shorter ones stay whole.</summary>
    public static string Cut(string? name) =>
        name is { Length: > LongestWhole } ? name[..Kept] + "..." : name ?? string.Empty;
}
