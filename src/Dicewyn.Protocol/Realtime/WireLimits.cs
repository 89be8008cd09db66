namespace Dicewyn.Protocol.Realtime;

/// <summary>Sizes both ends agree on.</summary>
public static class WireLimits
{
    /// <summary>Largest WebSocket message either end buffers.</summary>
    public const int MaxFrameBytes = 32 * 1024;

    /// <summary>Largest event text, in UTF-8 bytes.</summary>
    public const int MaxEventTextBytes = 4096;

    public const int MaxRoomNameLength = 64;

    public const int MaxVersionLength = 32;

    public const int MaxPlayers = 16;

    public const int MaxProperties = 16;

    public const int MaxPropertyKeyLength = 32;

    public const int MaxPropertyTextBytes = 4096;

    /// <summary>Lobby-listed keys a room may have; random joins are indexed on their combinations.</summary>
    public const int MaxLobbyListedKeys = 4;

    public const int MaxUserIdLength = 128;

    public const int MaxTokenLength = 2048;
}
