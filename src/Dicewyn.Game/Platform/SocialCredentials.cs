namespace Dicewyn.Game.Platform;

/// <summary>What the network's login screen took: the user name and password of the network's account.</summary>
public sealed record SocialCredentials(string UserName, string Password)
{
    /// <summary>Keeps the password out of logs.</summary>
    public override string ToString() => $"SocialCredentials {{ UserName = {UserName} }}";
}
