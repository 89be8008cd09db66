namespace Dicewyn.Protocol.Backend;

/// <summary>A write of the own record; permission is "Public" (the default) or "Private".</summary>
public sealed record UpdateUserDataMessage(Dictionary<string, string> Data, string? Permission);
