namespace Dicewyn.Protocol.Backend;

/// <summary>One entry of a record; permission is "Public" or "Private".</summary>
public sealed record UserDataEntryMessage(string Value, DateTime LastUpdated, string Permission);
