namespace Dicewyn.Game.Scenes;

/// <summary>Names of scene objects that more than one builder reaches.</summary>
internal static class GameObjectNames
{
    public const string LoginCanvas = "LoginCanvas";
}
