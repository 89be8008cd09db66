/*
 * Holds a scene's mutable root list beside its identity; ToScene hands out only the name and
 * index.
 */
namespace Dicewyn.Engine.Scenes;

/// <summary>A loaded scene's root objects.</summary>
internal sealed class SceneData(string name, int buildIndex)
{
    public string Name { get; } = name;

    public int BuildIndex { get; } = buildIndex;

    public List<GameObject> Roots { get; } = [];

    public Scene ToScene() => new(Name, BuildIndex);
}
