namespace Dicewyn.Engine.Scenes;

/// <summary>A scene as game code sees it: its name and build index.</summary>
/// <param name="name">The scene's name, such as "MenuScene".</param>
/// <param name="buildIndex">Its build index; -1 for the persistent objects' scene.</param>
public readonly record struct Scene(string name, int buildIndex)
{
    /// <summary>True for a registered scene.</summary>
    public bool IsValid => name is not null;
}
