/*
 * Drives the game's login and menu scenes for tests. Start builds the headless world, seeds
 * preferences, clicks through the guest login and waits for the menu, and the resulting object
 * then forwards clicks, keys and reads to that world. Code touching game state has to run inside
 * the world's Enter scope, which Do and Get open around the delegate they are given. Dispose
 * releases the host, so tests hold this object with using.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;

namespace Dicewyn.Game.Tests.Menu;

/// <summary>
/// The real scenes on the headless host, signed in as an offline guest and standing in the menu.
/// With a backend the menu is loaded once more, so that it offers what needs the server.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    private MenuHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public RecordingAudioOutput Audio { get; init; } = new();

    public RecordingNotificationPlugin Notifications { get; } = new();

    public GameManager Manager => GameManager.Instance;

    public InitMenuScript Menu => Host.Client.Get<InitMenuScript>("MenuCanvas");

    public string Scene => Get(() => SceneManager.GetActiveScene().name);

    public static MenuHost Start(int coins = 10_000, IBackendService? backend = null, Action? prefs = null, IWebPictureLoader? pictures = null)
    {
        var audio = new RecordingAudioOutput();
        // The seed is the same for each start, and the recording output stands in for real audio,
        // so tests can read the master volume from it.
        var host = new HeadlessHost(new WorldOptions { RandomSeed = 7, Services = new HostServices { Audio = audio, WebPictures = pictures } },
            new HeadlessOptions { MaxFrameTime = 1 });
        var menu = new MenuHost(host) { Audio = audio };
        // Preferences are written before the first scene loads, since scenes may read them while
        // starting. The prefs callback runs after Coins is set and can therefore override it.
        using (host.World.Enter())
        {
            GameScenes.Register();
            PlatformPlugins.Current.Notifications = menu.Notifications;
            PlayerPrefs.SetInt("Coins", coins);
            prefs?.Invoke();
        }
        host.Start(GameScenes.LoginSplash);
        host.RunFor(0.1);
        host.Click("LoginCanvas/GuestButton");
        if (!host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.MenuScene, 5))
        {
            throw new InvalidOperationException("No menu: " + string.Join("\n", host.World.Logger.RecentLines().Select(l => l.ToString())));
        }
        // The backend is swapped in after the guest login, and reachability is forced to true.
        // Loading the menu again makes its scripts start with both in place.
        if (backend is not null)
        {
            menu.Do(() =>
            {
                GameManager.Instance.backendService = backend;
                GameManager.Instance.reachability = () => true;
                SceneManager.LoadScene(GameScenes.MenuScene);
            });
            host.RunFor(0.1);
        }
        host.RunFor(0.5);
        return menu;
    }

    public void Click(string path)
    {
        Host.Click(path);
        // Lets the window's show or hide animation run out.
        Host.RunFor(0.3);
    }

    public void Key(string key, bool shift = false)
    {
        Host.Client.Key(key, shift: shift);
        Host.RunFor(0.3);
    }

    public bool Active(string path) => Host.Client.Find(path) is not null;

    public string Text(string path) => Get(() => Host.Client.Get<Engine.UI.Text>(path).text);

    public void Do(Action action)
    {
        using (Host.World.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// The read runs inside the scope, but a lazy sequence it returns would be enumerated after the
    /// scope closes; callers materialise with ToList or ToArray.
    /// </summary>
    public T Get<T>(Func<T> read)
    {
        using (Host.World.Enter())
        {
            return read();
        }
    }

    public void Dispose() => Host.Dispose();
}
