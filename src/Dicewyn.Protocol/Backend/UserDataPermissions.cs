namespace Dicewyn.Protocol.Backend;

/// <summary>The permission texts of user-data entries.</summary>
public static class UserDataPermissions
{
    public const string Public = "Public";
    public const string Private = "Private";
}
