/*
 * Turns the callback style of a backend client into awaitable results for tests. Each request goes
 * through Call, whose callbacks store an outcome in a captured local, and Pump then runs the
 * shared queue until that local is set. The sign-in and the data helpers take the same path, so a
 * backend error comes back as an Outcome rather than an exception.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Net.Backend;

namespace Dicewyn.Server.Tests.Support;

/// <summary>
/// One game client's backend connection. Callbacks go to a main-thread queue that this helper pumps
/// while it waits, as the engine would once per frame, so every answer is seen through that queue.
/// </summary>
public sealed class TestPlayer : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly CallbackQueue queue = new();

    public TestPlayer(string url, TimeSpan? requestTimeout = null)
    {
        var options = new BackendClientOptions(new Uri(url));
        if (requestTimeout is { } timeout)
        {
            options = options with { RequestTimeout = timeout };
        }
        Client = new BackendClient(options, queue);
    }

    public BackendClient Client { get; }

    public CallbackQueue Queue => queue;

    public string Id => Client.PlayerId ?? throw new InvalidOperationException("Not signed in");

    /// <summary>Signs in a new guest account with a fresh custom id.</summary>
    public static async Task<TestPlayer> GuestAsync(string url)
    {
        var player = new TestPlayer(url);
        // Reading Ok makes a failed login throw here, so a returned player has been answered with
        // a login result.
        _ = (await player.Call<LoginResult>((ok, err) => player.Client.LoginWithCustomId(new LoginWithCustomIdRequest(Guid.NewGuid().ToString(), true), ok, err))).Ok;
        return player;
    }

    public Task<Outcome<T>> Call<T>(Action<Action<T>, Action<BackendError>> request)
    {
        Outcome<T>? outcome = null;
        request(v => outcome = new Outcome<T>(v, null), e => outcome = new Outcome<T>(default, e));
        return Pump(() => outcome);
    }

    /// <summary>
    /// For requests whose success carries no value: true stands for success, and false comes with
    /// the error.
    /// </summary>
    public Task<Outcome<bool>> Call(Action<Action, Action<BackendError>> request)
    {
        Outcome<bool>? outcome = null;
        request(() => outcome = new Outcome<bool>(true, null), e => outcome = new Outcome<bool>(false, e));
        return Pump(() => outcome);
    }

    /// <summary>
    /// A key given twice makes ToDictionary throw ArgumentException.
    /// </summary>
    public Task<Outcome<bool>> WriteAsync(params (string Key, string Value)[] entries) =>
        Call((ok, err) => Client.UpdateUserData(new UpdateUserDataRequest(entries.ToDictionary(e => e.Key, e => e.Value)), ok, err));

    public Task<Outcome<GetUserDataResult>> ReadAsync(string? playerId) =>
        Call<GetUserDataResult>((ok, err) => Client.GetUserData(new GetUserDataRequest(playerId), ok, err));

    /// <summary>
    /// Takes a function, not a value, because the outcome is still null when the wait begins and a
    /// callback sets it later.
    /// </summary>
    private async Task<Outcome<T>> Pump<T>(Func<Outcome<T>?> outcome)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            queue.RunPending();
            if (outcome() is { } done)
            {
                return done;
            }
            // Checked after the queue has run, so an answer that arrives in the last round still
            // counts.
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"No callback within {Limit.TotalSeconds:0} s");
            }
            await Task.Delay(2);
        }
    }

    public void Dispose() => Client.Dispose();
}
