namespace Dicewyn.Game.Platform;

/// <summary>Status codes of the chat service.</summary>
public static class ChatUserStatus
{
    /// <summary>The user has no chat connection.</summary>
    public const int Offline = 0;

    /// <summary>Connected but shown as offline.</summary>
    public const int Invisible = 1;

    /// <summary>Online.</summary>
    public const int Online = 2;

    /// <summary>Away.</summary>
    public const int Away = 3;

    /// <summary>Do not disturb.</summary>
    public const int DoNotDisturb = 4;

    /// <summary>Looking for a game.</summary>
    public const int LookingForGame = 5;

    /// <summary>Playing.</summary>
    public const int Playing = 6;

    /// <summary>True for a code the service accepts from a client (0 to 6).</summary>
    public static bool IsValid(int status) => status is >= Offline and <= Playing;
}
