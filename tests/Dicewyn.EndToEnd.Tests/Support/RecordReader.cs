using Dicewyn.Game.Platform;
using Dicewyn.Net.Backend;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>Reads players' records from the server as another signed-in player would.</summary>
public sealed class RecordReader : IDisposable
{
    private readonly BackendClient client;

    private RecordReader(BackendClient client)
    {
        this.client = client;
    }

    /// <summary>Signs in a throw-away guest to read with.</summary>
    public static async Task<RecordReader> SignInAsync(GameServer server)
    {
        var client = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread());
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.LoginWithCustomId(new LoginWithCustomIdRequest(Guid.NewGuid().ToString("D"), CreateAccount: true),
            _ => done.TrySetResult(true), e => done.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return new RecordReader(client);
    }

    /// <summary>Every entry of a player's record, key to value.</summary>
    public async Task<IReadOnlyDictionary<string, string>> ReadAsync(string playerId)
    {
        var done = new TaskCompletionSource<IReadOnlyDictionary<string, string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.GetUserData(new GetUserDataRequest(playerId),
            r => done.TrySetResult(r.Data.ToDictionary(p => p.Key, p => p.Value.Value, StringComparer.Ordinal)),
            e => done.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// The record once it shows <paramref name="written"/> (a write may still be on its way while the clients' clock
    /// runs on), or as it is after some tries.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> ReadWhenAsync(string playerId, Func<IReadOnlyDictionary<string, string>, bool> written,
        Dicewyn.Sim.Online.ClientGroup clients)
    {
        var record = await ReadAsync(playerId);
        for (var tries = 0; !written(record) && tries < 100; tries++)
        {
            clients.RunFor(0.1);
            record = await ReadAsync(playerId);
        }
        return record;
    }

    /// <inheritdoc />
    public void Dispose() => client.Dispose();
}
