namespace Dicewyn.Engine.Scenes;

/// <summary>
/// Scenes of the current world. Scenes are registered with a builder; loading one (applied at the
/// start of the next frame) destroys every object of the active scene except the persistent ones,
/// then runs the new scene's builder and raises <see cref="sceneLoaded"/>.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene's builder has run.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }

    /// <summary>Number of registered scenes.</summary>
    public static int sceneCountInBuildSettings => World.Current.SceneDefinitions.Count;

    /// <summary>Registers a scene under the next build index.</summary>
    public static void AddScene(string name, Action<Scene> builder) => World.Current.AddScene(name, null, builder);

    /// <summary>Registers a scene under a given build index.</summary>
    public static void AddScene(string name, int buildIndex, Action<Scene> builder) => World.Current.AddScene(name, buildIndex, builder);

    /// <summary>Asks for the named scene to replace the active one at the next frame.</summary>
    public static void LoadScene(string sceneName) => World.Current.RequestScene(World.Current.FindScene(sceneName));

    /// <summary>Asks for the scene with that build index to replace the active one at the next frame.</summary>
    public static void LoadScene(int buildIndex) => World.Current.RequestScene(World.Current.FindScene(buildIndex));

    /// <summary>The scene now shown.</summary>
    public static Scene GetActiveScene() => World.Current.ActiveScene;
}
