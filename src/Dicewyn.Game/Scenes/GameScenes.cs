using Dicewyn.Engine.Scenes;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// The game's scenes by name and build index, and their builders. Hosts call <see cref="Register"/>
/// on a world before starting it at <see cref="SplashIndex"/>.
/// </summary>
public static class GameScenes
{
    public const string Splash = "SplashScene";
    public const int SplashIndex = 0;
    public const string LoginSplash = "LoginSplash";
    public const int LoginSplashIndex = 1;
    public const string MenuScene = "MenuScene";
    public const int MenuSceneIndex = 2;
    public const string GameScene = "GameScene";
    public const int GameSceneIndex = 3;

    /// <summary>Every scene that has a builder; a scene not listed here cannot be loaded yet.</summary>
    public static IReadOnlyList<(string Name, int BuildIndex, Action<Scene> Build)> Builders { get; } =
    [
        (Splash, SplashIndex, SplashScene.Build),
        (LoginSplash, LoginSplashIndex, LoginCanvasBuilder.Build),
        (MenuScene, MenuSceneIndex, MenuSceneBuilder.Build),
        (GameScene, GameSceneIndex, GameSceneBuilder.Build),
    ];

    /// <summary>Adds every built scene to the current world.</summary>
    public static void Register()
    {
        foreach (var (name, index, build) in Builders)
        {
            SceneManager.AddScene(name, index, build);
        }
    }

    public static bool IsBuilt(string name) => Builders.Any(b => string.Equals(b.Name, name, StringComparison.Ordinal));
}
