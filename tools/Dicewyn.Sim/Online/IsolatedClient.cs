using System.Reflection;

namespace Dicewyn.Sim.Online;

/// <summary>
/// A headless client living in its own load context, reached only through delegates of framework
/// types so that nothing of its copy of the game leaks into the caller's.
/// </summary>
public sealed class IsolatedClient
{
    private readonly Action<string, string, string, int, string> open;
    private readonly Func<double> nextDue;
    private readonly Action<double> advance;
    private readonly Func<int> pending;
    private readonly Func<long> expectedDeliveries;
    private readonly Func<long> received;
    private readonly Func<long> sent;
    private readonly Func<string, string> query;
    private readonly Func<string, string, bool> act;

    private IsolatedClient(string name, object driver)
    {
        Name = name;
        open = Bind<Action<string, string, string, int, string>>(driver, nameof(ClientDriver.Open));
        nextDue = Bind<Func<double>>(driver, nameof(ClientDriver.NextDue));
        advance = Bind<Action<double>>(driver, nameof(ClientDriver.Advance));
        pending = Bind<Func<int>>(driver, nameof(ClientDriver.Pending));
        expectedDeliveries = Bind<Func<long>>(driver, nameof(ClientDriver.ExpectedDeliveries));
        received = Bind<Func<long>>(driver, nameof(ClientDriver.Received));
        sent = Bind<Func<long>>(driver, nameof(ClientDriver.Sent));
        query = Bind<Func<string, string>>(driver, nameof(ClientDriver.Query));
        act = Bind<Func<string, string, bool>>(driver, nameof(ClientDriver.Act));
    }

    /// <summary>The client's name (its profile).</summary>
    public string Name { get; }

    /// <summary>Loads a fresh copy of the game for one client.</summary>
    public static IsolatedClient Create(string name)
    {
        var folder = AppContext.BaseDirectory;
        var context = new ClientLoadContext("client-" + name, folder);
        var assembly = context.LoadFromAssemblyPath(Path.Combine(folder, "Dicewyn.Sim.dll"));
        var type = assembly.GetType(typeof(ClientDriver).FullName!, throwOnError: true)!;
        var driver = Activator.CreateInstance(type)!;
        return new IsolatedClient(name, driver);
    }

    /// <summary>Starts the client against a server, with its own profile under <paramref name="dataFolder"/>.</summary>
    public void Open(string serverUrl, string dataFolder, int seed, string? logFile) =>
        open(serverUrl, dataFolder, Name, seed, logFile ?? "");

    /// <summary>Virtual seconds until the client's next timed work, or infinity.</summary>
    public double NextDue() => nextDue();

    /// <summary>Runs the client for that many virtual seconds.</summary>
    public void Advance(double seconds) => advance(seconds);

    /// <summary>Requests and notifications the client still waits for.</summary>
    public int Pending() => pending();

    /// <summary>Deliveries to other clients that the events this client raised should cause.</summary>
    public long ExpectedDeliveries() => expectedDeliveries();

    /// <summary>Messages this client has sent to the room service.</summary>
    public long Sent() => sent();

    /// <summary>Events this client has received from others.</summary>
    public long Received() => received();

    /// <summary>Reads a piece of the client's state by name (see <see cref="ClientDriver.Query"/>).</summary>
    public string Query(string what) => query(what);

    /// <summary>Does something as the player would (see <see cref="ClientDriver.Act"/>).</summary>
    public bool Act(string what, string argument = "") => act(what, argument);

    private static T Bind<T>(object target, string method)
        where T : Delegate
    {
        var info = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new MissingMethodException(target.GetType().FullName, method);
        return (T)Delegate.CreateDelegate(typeof(T), target, info);
    }
}
