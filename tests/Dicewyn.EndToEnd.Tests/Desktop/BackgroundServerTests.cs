/*
 * Drives OnlineStartup.ResolveAsync against real server processes on loopback ports, checking
 * which copy starts a server, which one joins it and when the process ends. A test that starts one
 * creates a BackgroundServerWatch first, resolves its copies on that watch's data folder through
 * Resolve, and follows the process by the id in the folder's record. Leases keep the server up, so
 * the tests steer its life by holding or disposing them. Locals declared with using are disposed
 * in reverse order: leases and players go before the watch, which then kills a server of its
 * folder that still runs and removes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Core;
using Dicewyn.Launch;
using Dicewyn.Online;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Storage;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Desktop;

/// <summary>
/// The background server the desktop program starts for a local address, through the program's own start-up
/// against the real server process. The idle time is shortened (the program's --server-idle-stop does the
/// same) so that its stop can be watched. The server is watched through /proc, as its process.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BackgroundServerTests
{
    /// <summary>
    /// Resolve hands this to each start. It sets the scale of the waits: holding a lease for 3 *
    /// Idle, 6 seconds, gives an unleased server ample time to stop.
    /// </summary>
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Only an upper bound: WaitForEndAsync polls and returns as soon as the process is gone, so a
    /// passing test does not spend the 60 seconds.
    /// </summary>
    private static readonly TimeSpan EndLimit = TimeSpan.FromSeconds(60);
    private const int Stake = 500;
    /// <summary>
    /// Mode 0700, and 0600 for the files below. GetUnixFileMode is compared for equality, so one
    /// extra group or other bit fails the test.
    /// </summary>
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task A_local_address_where_nothing_answers_gets_a_server_process_of_its_own_that_a_second_copy_finds()
    {
        using var watch = new BackgroundServerWatch();
        var dir = watch.DataDir;
        var address = NewAddress();

        var first = await Resolve(address, dir);
        // Held to the end of the test, so the server cannot go idle while the later copies look
        // for it.
        using var firstLease = first.Lease;
        Assert.Equal(address, first.Server);
        Assert.NotNull(first.Lease);
        Assert.StartsWith("Started the server at " + address, first.Message, StringComparison.Ordinal);
        // RecordedPid throws when the folder has no record, so this also checks that one was
        // written, and it notes the id for the watch's clean-up.
        var pid = watch.RecordedPid();
        // A different id shows that the server is a process of its own and not hosted inside the
        // test run.
        Assert.NotEqual(Environment.ProcessId, pid);
        Assert.True(BackgroundServerWatch.IsAlive(pid));
        // What it would print goes to its log; every file it leaves is the user's alone.
        Assert.Contains(ListeningAnnouncement.Prefix, await File.ReadAllTextAsync(Path.Combine(dir, ServerLogFile.FileName)), StringComparison.Ordinal);
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(dir));
        foreach (var file in new[] { "token.key", ServerLogFile.FileName, BackgroundServerRecord.FileName, ServerStartLock.FileName })
        {
            Assert.Equal(OwnerFile, File.GetUnixFileMode(Path.Combine(dir, file)));
        }

        // The same folder and address again: this copy gets a lease too, but the message says
        // "Using" and the recorded id stays the same, so nothing was started or replaced.
        var second = await Resolve(address, dir);
        using var secondLease = second.Lease;
        Assert.Equal(address, second.Server);
        Assert.NotNull(second.Lease);
        Assert.Equal("Using the server at " + address, second.Message);
        Assert.Equal(pid, watch.RecordedPid());

        // A copy with a data folder of its own uses the server that answers and leaves no folder behind.
        var elsewhere = await Resolve(address, watch.Beside("unused"));
        Assert.Equal(address, elsewhere.Server);
        // A server was found but no lease came with it: the server belongs to another data folder,
        // so this copy has an address and nothing to hold.
        Assert.Null(elsewhere.Lease);
        Assert.False(Directory.Exists(watch.Beside("unused")));
    }

    [Fact]
    public async Task The_server_stays_while_a_copy_holds_its_lease_and_stops_by_itself_after_the_last_one_left()
    {
        using var watch = new BackgroundServerWatch();
        var dir = watch.DataDir;
        var address = NewAddress();

        // The lease is not in a using declaration because its disposal, further down, is the event
        // under test. If an assertion fails before that, the watch still ends the server.
        var copy = await Resolve(address, dir);
        Assert.Equal(address, copy.Server);
        var pid = watch.RecordedPid();

        // A player on the login screen has no socket open; the lease alone keeps the server, three idle times long.
        await Task.Delay(3 * Idle);
        Assert.True(BackgroundServerWatch.IsAlive(pid));
        Assert.True(await ServerAddress.AnswersAsync(address, TimeSpan.FromSeconds(10)));

        copy.Lease!.Dispose();
        Assert.True(await BackgroundServerWatch.WaitForEndAsync(pid, EndLimit), "the server did not stop by itself");
        // The end of the process is not enough: the record and the hold on the folder must be gone
        // as well, as the next start uses the same folder.
        Assert.Null(BackgroundServerRecord.Read(dir));
        Assert.False(DataFolder.IsHeld(dir));
        Assert.Contains("No client for", await File.ReadAllTextAsync(Path.Combine(dir, ServerLogFile.FileName)), StringComparison.Ordinal);

        // The next copy starts a new one on the same folder.
        var later = await Resolve(address, dir);
        using var laterLease = later.Lease;
        Assert.StartsWith("Started the server", later.Message, StringComparison.Ordinal);
        // A new id proves a second process. Reading it also registers that process with the watch,
        // beside the first.
        Assert.NotEqual(pid, watch.RecordedPid());
    }

    [Fact]
    public async Task When_the_copy_that_started_the_server_ends_mid_match_the_other_plays_its_match_to_the_end()
    {
        using var watch = new BackgroundServerWatch();
        var dir = watch.DataDir;
        var address = NewAddress();
        // Resolved one after the other, not in parallel, so that the roles are fixed: the first
        // copy starts the server and the second joins it. The rest of the test relies on alice's
        // copy being the starter.
        var first = await Resolve(address, dir);
        var second = await Resolve(address, dir);
        Assert.StartsWith("Started", first.Message, StringComparison.Ordinal);
        Assert.StartsWith("Using", second.Message, StringComparison.Ordinal);
        var pid = watch.RecordedPid();

        using var players = new Players(address);
        var alice = players.Guest("alice");
        var bob = players.Guest("bob");
        alice.Search(MyGameMode.Quick, 4, Stake);
        // Alice must be in a room before bob searches with the same mode, size and stake, so that
        // there is a room for him to join.
        players.Wait(() => alice.InRoom, 30, "alice's room");
        bob.Search(MyGameMode.Quick, 4, Stake);
        players.Wait(() => alice.Scene == "GameScene" && bob.Scene == "GameScene", 60, "the match");
        alice.AutoPlay = true;
        bob.AutoPlay = true;
        players.Group.RunFor(20);
        // A precondition for the rest: had bob's match ended already, playing on after alice left
        // would prove nothing.
        Assert.False(bob.MatchEnded, "the match ended before alice left");

        // Alice's window closes: its sockets go, then its lease.
        alice.Quit();
        players.Group.Remove(alice);
        first.Lease!.Dispose();
        players.Group.RunFor(5);
        // Bob's lease is still held here, so the server has to outlive the copy that launched it.
        Assert.True(BackgroundServerWatch.IsAlive(pid), "the server ended with the copy that started it");

        // Alice's seat is kept for the server's hold, in real seconds: when bob finishes before the bots and
        // her seat, his match ends only once the server lets that seat go.
        players.WaitAtLeast(() => bob.MatchEnded, 3600, TimeSpan.FromSeconds(100), "bob's match to its end");
        Assert.True(bob.InRoom, players.Describe());
        Assert.Empty(bob.Errors);
        Assert.False(bob.LogContains("Disconnected from the room service"), players.Describe());
        // His stake went into the match and his place's prize came out of it.
        var place = bob.FinishPlace(bob.PlayFabId);
        var (firstPrize, secondPrize) = bob.Prizes;
        // Places count from 0. The first place changes his coins by -500 plus the first prize, the
        // second by -500 plus the second prize, and a lower place by exactly -500.
        Assert.Equal(-Stake + (place == 0 ? firstPrize : place == 1 ? secondPrize : 0), bob.CoinChange);

        bob.Quit();
        players.Group.Remove(bob);
        // This is the last lease. Only now may the server go idle and end, which the next line
        // waits for.
        second.Lease!.Dispose();
        Assert.True(await BackgroundServerWatch.WaitForEndAsync(pid, EndLimit), "the server did not stop after its last player left");
    }

    [Fact]
    public async Task Copies_that_start_at_the_same_moment_share_one_server()
    {
        using var watch = new BackgroundServerWatch();
        var dir = watch.DataDir;
        var address = NewAddress();

        // Task.Run puts each call on the thread pool, so the three overlap from their first step
        // instead of running in turn up to their first await.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 3)
            .Select(_ => Task.Run(() => Resolve(address, dir))));
        // The leases sit in an array, out of reach of a using declaration, so the finally block
        // releases them even when an assertion fails.
        try
        {
            Assert.All(outcomes, o => Assert.Equal(address, o.Server));
            Assert.All(outcomes, o => Assert.NotNull(o.Lease));
            // Assert.Single demands exactly one match: of three copies one reports a start, so the
            // other two joined its server.
            Assert.Single(outcomes, o => o.Message.StartsWith("Started the server", StringComparison.Ordinal));
            var log = await File.ReadAllTextAsync(Path.Combine(dir, ServerLogFile.FileName));
            // The messages alone could hide a surplus server, so the log is counted too: one line
            // with the listening prefix.
            Assert.Single(log.Split('\n'), line => line.StartsWith(ListeningAnnouncement.Prefix, StringComparison.Ordinal));
        }
        finally
        {
            foreach (var outcome in outcomes)
            {
                outcome.Lease?.Dispose();
            }
        }
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. "oversized" has no arm of its own
    /// and takes the default, so a name added here without an arm would run as a repeat of the
    /// oversized case.
    /// </summary>
    public static TheoryData<string> StaleRecords => ["process gone", "another program answers", "not loopback", "not json", "oversized"];

    [Theory]
    [MemberData(nameof(StaleRecords))]
    public async Task A_record_of_a_server_that_is_gone_is_replaced_and_never_trusted(string stale)
    {
        using var watch = new BackgroundServerWatch();
        var dir = watch.DataDir;
        // The watch only names its folder, so the test has to make it before it can plant a record
        // there.
        Directory.CreateDirectory(dir, OwnerFolder);
        using var foreign = new HealthAnswerer();
        var address = NewAddress();
        var recordPath = Path.Combine(dir, BackgroundServerRecord.FileName);
        // Each record is wrong in its own way. The oversized one is the record of "another program
        // answers" followed by 10,000 spaces, still valid JSON, so its length is what sets it
        // apart.
        var record = stale switch
        {
            "process gone" => $$"""{"url":"http://127.0.0.1:{{FreePort.Next()}}","pid":{{EndedProcessId()}}}""",
            // A live process (this one) and a port that answers, but no server holds the folder.
            "another program answers" => $$"""{"url":"{{foreign.Url}}","pid":{{Environment.ProcessId}}}""",
            "not loopback" => $$"""{"url":"http://192.0.2.1:7350","pid":{{Environment.ProcessId}}}""",
            "not json" => """{"url": 5""",
            _ => $$"""{"url":"{{foreign.Url}}","pid":{{Environment.ProcessId}}}""" + new string(' ', 10_000),
        };
        await File.WriteAllTextAsync(recordPath, record);

        var outcome = await Resolve(address, dir);
        using var lease = outcome.Lease;

        Assert.Equal(address, outcome.Server);
        Assert.StartsWith("Started the server", outcome.Message, StringComparison.Ordinal);
        var fresh = BackgroundServerRecord.Read(dir);
        Assert.NotNull(fresh);
        Assert.Equal(watch.RecordedPid(), fresh.Pid);
        // Three of the planted records carry the test's own process id, so finding it here would
        // mean that a stale record had survived.
        Assert.NotEqual(Environment.ProcessId, fresh.Pid);
        // Compared as Uri values, so a trailing slash after the port makes no difference.
        Assert.Equal(address, new Uri(fresh.Url));
    }

    [Fact]
    public async Task A_port_another_program_holds_leaves_the_copy_offline_with_the_reason()
    {
        using var watch = new BackgroundServerWatch();
        var dir = watch.DataDir;
        // Takes connections and never answers them, as a program that is not ours would.
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose, and the number can be read from LocalEndpoint only once
        // the listener has started.
        holder.Start();
        var address = new Uri("http://127.0.0.1:" + ((IPEndPoint)holder.LocalEndpoint).Port);

        var outcome = await Resolve(address, dir);

        Assert.Null(outcome.Server);
        Assert.Null(outcome.Lease);
        Assert.Contains("address already in use", outcome.Message, StringComparison.OrdinalIgnoreCase);
        Assert.EndsWith("playing offline", outcome.Message, StringComparison.Ordinal);
        // A failed start must leave neither a record nor a hold on the folder behind.
        Assert.Null(BackgroundServerRecord.Read(dir));
        Assert.False(DataFolder.IsHeld(dir));
    }

    [Fact]
    public async Task Offline_asks_nothing_of_any_server()
    {
        using var data = new TempDirectory();
        // Calls ResolveAsync directly because Resolve fixes offline to false. The folder exists
        // and is empty beforehand, so a single file written there would fail the last assertion.
        var offline = await OnlineStartup.ResolveAsync(NewAddress(), offline: true, data.Path);
        Assert.Null(offline.Server);
        Assert.Null(offline.Lease);
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    /// <summary>
    /// The one way in for the online tests, so that each server they start gets the short idle
    /// time.
    /// </summary>
    private static Task<OnlineStartup.Outcome> Resolve(Uri address, string dataDir) =>
        OnlineStartup.ResolveAsync(address, offline: false, dataDir, Idle);

    private static Uri NewAddress() => new("http://127.0.0.1:" + FreePort.Next());

    /// <summary>
    /// Runs the command "true", which exits at once, and waits for it. The Process object still
    /// gives the id afterwards, which now belongs to a process that has ended.
    /// </summary>
    private static int EndedProcessId()
    {
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        return ended.Id;
    }

    /// <summary>Some other program on a loopback port that answers every request with 200.</summary>
    private sealed class HealthAnswerer : IDisposable
    {
        private readonly HttpListener listener = new();

        public HealthAnswerer()
        {
            // HttpListener accepts only prefixes that end in a slash, hence the one after the
            // port.
            Url = "http://127.0.0.1:" + FreePort.Next() + "/";
            listener.Prefixes.Add(Url);
            listener.Start();
            // Answers one request after another in the background, so the constructor returns with
            // the port already open. When Dispose closes the listener, the pending GetContextAsync
            // throws, and the catch takes that as the signal to leave the loop.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    try
                    {
                        var context = await listener.GetContextAsync();
                        context.Response.StatusCode = 200;
                        await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("{\"status\":\"ok\"}"));
                        // Ends the response; without it the caller could go on waiting for the
                        // rest of the body.
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        return;
                    }
                }
            });
        }

        public string Url { get; }

        public void Dispose() => listener.Close();
    }
}
