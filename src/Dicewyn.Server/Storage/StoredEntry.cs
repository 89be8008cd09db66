namespace Dicewyn.Server.Storage;

/// <summary>One user-data entry; the time is Unix milliseconds.</summary>
public sealed record StoredEntry(string Key, string Value, bool IsPublic, long UpdatedAt);
