namespace Dicewyn.Game.Platform;

/// <summary>Writes entries of the signed-in player's own record.</summary>
/// <param name="Data">Key to value text; at most 64 keys of 1 to 64 letters, digits or underscores, values up to 10 KB.</param>
/// <param name="Permission">Permission of every entry written.</param>
public sealed record UpdateUserDataRequest(IReadOnlyDictionary<string, string> Data, UserDataPermission Permission = UserDataPermission.Public);
