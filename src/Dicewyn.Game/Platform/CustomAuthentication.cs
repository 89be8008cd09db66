namespace Dicewyn.Game.Platform;

/// <summary>
/// Credentials for the room and chat services: the user id, the "username" parameter (which must be the
/// token's user) and the room token issued by the backend.
/// </summary>
/// <param name="UserId">The backend player id.</param>
/// <param name="Username">The "username" parameter; the service refuses it unless it is the token's user.</param>
/// <param name="Token">The room-service token from the backend.</param>
public sealed record CustomAuthentication(string UserId, string Username, string Token)
{
    /// <summary>Keeps the token out of logs.</summary>
    public override string ToString() => $"CustomAuthentication {{ UserId = {UserId}, Username = {Username} }}";
}
