namespace Dicewyn.Protocol.Chat;

/// <summary>Sizes both ends of the chat protocol agree on.</summary>
public static class ChatLimits
{
    public const int MaxMessageBytes = 4096;

    public const int MaxStatusMessageBytes = 512;

    public const int MaxChannels = 16;

    public const int MaxChannelNameLength = 64;

    /// <summary>Users one connection may watch at a time.</summary>
    public const int MaxWatched = 1000;

    /// <summary>Users named in one watch or unwatch request.</summary>
    public const int MaxUsersPerRequest = 200;
}
