namespace Dicewyn.Server.Realtime;

/// <summary>Limits of the room and chat sockets. Bound from the "Realtime" configuration section.</summary>
public sealed class RealtimeOptions
{
    /// <summary>
    /// A socket silent this long is dropped. The desktop client sends a WebSocket ping every 10 seconds
    /// (older clients a ping message every 3), so this allows one late ping and a half.
    /// </summary>
    public double KeepAliveSeconds { get; set; } = 25;

    /// <summary>Time a new socket has to authenticate.</summary>
    public double AuthenticationSeconds { get; set; } = 10;

    /// <summary>Sustained messages per second a connection may send.</summary>
    public double MessagesPerSecond { get; set; } = 60;

    /// <summary>Messages a connection may send in one burst.</summary>
    public double MessageBurst { get; set; } = 120;

    /// <summary>Origins allowed to open a socket from a browser; a handshake without an Origin header is always let through.</summary>
    public string[] AllowedOrigins { get; set; } = [];

    /// <summary>How often a connection renews its room membership and presence.</summary>
    public double RenewSeconds { get; set; } = 10;

    /// <summary>Room and chat sockets this node holds at most; 0: its open-file limit less headroom.</summary>
    public int MaxSockets { get; set; }

    /// <summary>
    /// Room lookups by name (finding or joining a named room) a connection may make per minute. Private
    /// rooms are found only by their code, so this keeps anyone from trying codes until one fits.
    /// </summary>
    public double NameLookupsPerMinute { get; set; } = 12;

    /// <summary>Room lookups by name a connection may make in one burst.</summary>
    public double NameLookupBurst { get; set; } = 20;

    /// <summary>A membership not renewed for this long is dropped.</summary>
    public double LeaseSeconds { get; set; } = 35;

    /// <summary>
    /// How long a room keeps the seat of a player whose connection dropped during a match, for the same player
    /// to come back to; after that the player has left. 0: no seat is kept.
    /// </summary>
    public double SeatHoldSeconds { get; set; } = 60;

    /// <summary>
    /// Events of a match a room keeps for players who come back to a kept seat. Past this, events are still
    /// relayed but a seat can no longer be returned to.
    /// </summary>
    public int MatchLogEvents { get; set; } = 2048;
}
