namespace Dicewyn.Server.Abstractions.Presence;

/// <summary>
/// An encoded message for one chat socket. A status report names its user and the status version (the
/// newest wins); a private message carries <see cref="Order"/>, counted per connection by the
/// recipient's presence within one activation (<see cref="Epoch"/>), so the connection can restore the
/// order they were sent in.
/// </summary>
[GenerateSerializer, Immutable, Alias("dicewyn.ChatPush")]
public sealed record ChatPush(
    [property: Id(0)] byte[] Frame,
    [property: Id(1)] string? StatusOf,
    [property: Id(2)] long Order,
    [property: Id(3)] long Epoch);
