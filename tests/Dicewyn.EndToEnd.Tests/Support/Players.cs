using Dicewyn.Launch;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// Headless clients of one test on one virtual clock against the shared server, each with its own
/// profile folder; every wait has a limit and fails with what each client shows.
/// </summary>
public sealed class Players : IDisposable
{
    private static int next;
    private readonly Uri server;
    private readonly TempDirectory profiles = new("dicewyn-e2e-profiles");
    private readonly Dicewyn.Device.HttpWebPictureLoader pictures = new();

    public Players(GameServer server)
        : this(new Uri(server.Url))
    {
    }

    /// <summary>Clients of the server at <paramref name="server"/> (one the test did not start through the fixture).</summary>
    public Players(Uri server)
    {
        this.server = server;
        Group.StallReported += what => Stalls.Add(what);
    }

    /// <summary>The clients' shared clock.</summary>
    public ClientGroup Group { get; } = new(TimeSpan.FromSeconds(10));

    /// <summary>What the clock waited for in vain.</summary>
    public List<string> Stalls { get; } = [];

    /// <summary>Where the clients' profiles live.</summary>
    public string ProfileFolder => profiles.Path;

    /// <summary>
    /// A new client with a profile of its own (or the named one, to come back to a device); its room connection
    /// goes through <paramref name="roomLink"/> when given.
    /// </summary>
    public OnlineClient Add(string? profile = null, Uri? roomLink = null)
    {
        var name = profile ?? "player" + Interlocked.Increment(ref next);
        var client = OnlineClient.Open(name, server, profiles.Path, Interlocked.Increment(ref next), roomServer: roomLink);
        Group.Add(client);
        Wait(() => client.IsActive("LoginCanvas/GuestButton"), 30, "the login canvas of " + name);
        return client;
    }

    /// <summary>A new client that also offers the social network's sign-in and downloads pictures.</summary>
    public OnlineClient AddWithSocialNetwork(string profile)
    {
        var client = OnlineClient.OpenWithSocialNetwork(profile, server, profiles.Path, Interlocked.Increment(ref next), pictures);
        Group.Add(client);
        Wait(() => client.IsActive("LoginCanvas/FbLoginButton"), 30, "the social sign-in button of " + profile);
        return client;
    }

    /// <summary>Fills in and sends the social network's login screen, which must be open.</summary>
    public void SignInToSocialNetwork(OnlineClient client, string userName, string? password = null)
    {
        Wait(() => client.IsActive(SocialDialog), 10, "the social network's login screen of " + client.Name);
        client.Do(() =>
        {
            foreach (var field in new[] { "UserNameInput", "PasswordInput" })
            {
                client.Client.Find(SocialDialog + "/Panel/" + field)!.GetComponent<Dicewyn.Engine.UI.InputField>()!.text = "";
            }
        });
        Assert.True(client.Type(SocialDialog + "/Panel/UserNameInput", userName), LastError(client));
        Assert.True(client.Type(SocialDialog + "/Panel/PasswordInput", password ?? SocialSeedFile.PasswordOf(userName)), LastError(client));
        Assert.True(client.Click(SocialDialog + "/Panel/SignInButton"), LastError(client));
    }

    /// <summary>Signs a new client in with a seeded social-network user and waits for the menu.</summary>
    public OnlineClient SocialUser(string userName, string? profile = null)
    {
        var client = AddWithSocialNetwork(profile ?? userName + "-device" + Interlocked.Increment(ref next));
        Assert.True(client.Click("LoginCanvas/FbLoginButton"), LastError(client));
        SignInToSocialNetwork(client, userName);
        Wait(() => client.Scene == "MenuScene", 60, client.Name + " in the menu");
        return client;
    }

    /// <summary>The path of the social network's login screen.</summary>
    public const string SocialDialog = Dicewyn.Game.Scenes.SocialSignInDialog.ObjectName;

    /// <summary>Signs a client in as a guest and waits for the menu.</summary>
    public OnlineClient Guest(string? profile = null, Uri? roomLink = null)
    {
        var client = Add(profile, roomLink);
        Assert.True(client.GuestLogin(), LastError(client));
        Wait(() => client.Scene == "MenuScene", 60, client.Name + " in the menu");
        return client;
    }

    /// <summary>Runs the clock until the condition holds, or fails saying what was awaited.</summary>
    public void Wait(Func<bool> condition, double virtualSeconds, string what)
    {
        if (!Group.RunUntil(condition, virtualSeconds, TimeSpan.FromSeconds(90)))
        {
            Assert.Fail("Gave up waiting for " + what + " after " + virtualSeconds + " s: " + Describe());
        }
    }

    /// <summary>
    /// Like <see cref="Wait"/>, but gives up only when the real time is spent too: for an end that waits on
    /// the server's own clock, such as a kept seat let go after its hold.
    /// </summary>
    public void WaitAtLeast(Func<bool> condition, double virtualSeconds, TimeSpan realTime, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!Group.RunUntil(condition, virtualSeconds, TimeSpan.FromSeconds(90)))
        {
            if (watch.Elapsed >= realTime)
            {
                Assert.Fail("Gave up waiting for " + what + " after " + virtualSeconds + " s and " + (int)watch.Elapsed.TotalSeconds + " real s: " + Describe());
            }
        }
    }

    /// <summary>
    /// Waits in real time, with the clock running in small steps, for something sent from outside the
    /// group (whose messages the group cannot count) to take effect.
    /// </summary>
    public void WaitReal(Func<bool> condition, TimeSpan limit, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                Assert.Fail("Gave up waiting for " + what + ": " + Describe());
            }
            Group.RunFor(0.02);
            Thread.Sleep(5);
        }
    }

    /// <summary>Each client's scene, room and last log lines.</summary>
    public string Describe() => string.Join(" || ", Group.Clients.Select(c =>
        c.Name + ": scene=" + c.Scene + " room=" + c.Room?.Name + " players=" + c.Room?.PlayerCount
        + " error=" + LastError(c) + " log=" + string.Join(" | ", c.RecentLog(25))));

    /// <summary>The client's last error, or empty.</summary>
    public static string LastError(OnlineClient client) => client.Errors.Count > 0 ? client.Errors[^1] : string.Empty;

    /// <summary>Leaves every client's room and disconnects them.</summary>
    public void Dispose()
    {
        foreach (var client in Group.Clients)
        {
            client.Quit();
        }
        profiles.Dispose();
        pictures.Dispose();
    }
}
