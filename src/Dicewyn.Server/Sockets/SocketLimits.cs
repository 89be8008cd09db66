namespace Dicewyn.Server.Sockets;

/// <summary>
/// How many room and chat sockets one account and one address may hold on a node, so that one client
/// cannot take every slot. Off with <c>--rate-limits off</c> (load tests only).
/// </summary>
public sealed record SocketLimits
{
    public bool Enabled { get; init; } = true;

    /// <summary>Sockets of one account per service (room, chat) on this node.</summary>
    public int PerAccount { get; init; } = 4;

    /// <summary>Sockets from one address, as a share of the node's socket budget.</summary>
    public double AddressShare { get; init; } = 0.125;

    /// <summary>An address may always hold at least this many, however small the node.</summary>
    public int MinPerAddress { get; init; } = 64;
}
