namespace Dicewyn.Game.Platform;

/// <summary>Who may read an entry of a player's record.</summary>
public enum UserDataPermission
{
    /// <summary>Only the owner.</summary>
    Private = 0,

    /// <summary>Every signed-in player.</summary>
    Public = 1,
}
