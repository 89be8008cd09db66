namespace Dicewyn.Game.Online;

/// <summary>Deployment settings of the online services.</summary>
public static class OnlineSettings
{
    /// <summary>The room service's application id, as the backend knows it; blanks around it are ignored.</summary>
    public const string RoomAppId = "dicewyn-rooms";
}
