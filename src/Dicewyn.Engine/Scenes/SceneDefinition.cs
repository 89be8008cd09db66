namespace Dicewyn.Engine.Scenes;

/// <summary>A registered scene: its name, build index and the builder that creates its objects.</summary>
internal sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Builder);
