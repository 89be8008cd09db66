namespace Dicewyn.Server.Abstractions.Presence;

/// <summary>A user's status with its optional message; <see cref="Version"/> grows with every change.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.PresenceStatus")]
public sealed record PresenceStatus(
    [property: Id(0)] int Status,
    [property: Id(1)] string? Message,
    [property: Id(2)] long Version);
