using System.Collections.Concurrent;
using System.Text;
using Dicewyn.Launch;
using Dicewyn.Server.Abstractions.Presence;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Realtime;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicewyn.Server.Tests.Support;

/// <summary>
/// The server's room and presence grains in a silo of this test process, on a clock that moves only when
/// the test says, so leases run out without waiting for them. Observers record every push they get.
/// </summary>
public sealed class FakeTimeSilo : IAsyncDisposable
{
    private readonly IHost host;

    private FakeTimeSilo(IHost host, FakeTimeProvider clock)
    {
        this.host = host;
        Clock = clock;
    }

    public FakeTimeProvider Clock { get; }

    public IGrainFactory Grains => host.Services.GetRequiredService<IGrainFactory>();

    public SiloAddress Silo => host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;

    public static async Task<FakeTimeSilo> StartAsync()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        var builder = Host.CreateApplicationBuilder();
        builder.Services.AddSingleton<TimeProvider>(clock);
        builder.Services.AddSingleton<LocalRoomSessions>();
        builder.Services.AddSingleton<LocalRooms>();
        builder.Services.AddSingleton<LocalLeaseSweep>();
        builder.UseOrleans(silo => silo.UseLocalhostClustering(FreePort.Next(), FreePort.Next()));
        var host = builder.Build();
        await host.StartAsync();
        return new FakeTimeSilo(host, clock);
    }

    /// <summary>Looks once for sessions that rooms here list but this node no longer holds, as the server does every second.</summary>
    internal void SweepLeases() => host.Services.GetRequiredService<LocalLeaseSweep>().Sweep();

    /// <summary>The sessions whose sockets are "on this node"; a room pushes to them directly.</summary>
    internal LocalRoomSessions LocalSessions => host.Services.GetRequiredService<LocalRoomSessions>();

    /// <summary>A room session on this node, as a connection here would open it.</summary>
    public RoomMemberTicket RoomTicket(long sessionId, string userId, Recorder recorder)
    {
        LocalSessions.Add(sessionId, recorder);
        return new(sessionId, userId, Grains.CreateObjectReference<IRoomSessionObserver>(recorder), Silo);
    }

    /// <summary>A room session whose socket is on another node: it reaches the room through its observer only.</summary>
    public RoomMemberTicket RemoteRoomTicket(long sessionId, string userId, Recorder recorder) =>
        new(sessionId, userId, Grains.CreateObjectReference<IRoomSessionObserver>(recorder), OtherNode);

    // A node of the cluster that this silo has never heard of: neither alive nor dead to it.
    private static readonly SiloAddress OtherNode = SiloAddress.New(System.Net.IPAddress.Loopback, 1, 1);

    public ChatSessionTicket ChatTicket(long connectionId, Recorder recorder) =>
        new(connectionId, Grains.CreateObjectReference<IChatSessionObserver>(recorder), Silo);

    public async ValueTask DisposeAsync()
    {
        await host.StopAsync();
        host.Dispose();
    }

    /// <summary>Writes down the text of every room or chat push it is sent.</summary>
    public sealed class Recorder : IRoomSessionObserver, IChatSessionObserver
    {
        private readonly ConcurrentQueue<string> frames = new();

        public Task Push(RoomPush push) => Add(push.Frame);

        public Task Push(ChatPush push) => Add(push.Frame);

        public int Count => frames.Count;

        public string Frames => string.Join(" | ", frames);

        /// <summary>Waits (real time) for a push whose text holds <paramref name="text"/>.</summary>
        public async Task WaitForAsync(string text)
        {
            var limit = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!frames.Any(f => f.Contains(text, StringComparison.Ordinal)))
            {
                if (DateTime.UtcNow > limit)
                {
                    Assert.Fail($"No push with {text}; pushed: {string.Join(" | ", frames)}");
                }

                await Task.Delay(20);
            }
        }

        private Task Add(byte[] frame)
        {
            frames.Enqueue(Encoding.UTF8.GetString(frame));
            return Task.CompletedTask;
        }
    }
}
