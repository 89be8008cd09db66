namespace Dicewyn.Server.Abstractions.Presence;

/// <summary>A chat connection: its id (unique across the cluster), where to push, and the silo holding its socket.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.ChatSessionTicket")]
public sealed record ChatSessionTicket(
    [property: Id(0)] long ConnectionId,
    [property: Id(1)] IChatSessionObserver Observer,
    [property: Id(2)] SiloAddress Silo);
