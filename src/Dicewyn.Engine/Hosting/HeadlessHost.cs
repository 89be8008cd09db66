using System.Diagnostics;
using System.Globalization;
using Dicewyn.Engine.Scenes;

namespace Dicewyn.Engine.Hosting;

/// <summary>
/// Runs one or more worlds with no window on a shared virtual clock. When nothing outside is in
/// flight, each frame jumps straight to the next due routine, delayed call, tween or animation
/// event, but never further than <see cref="HeadlessOptions.MaxFrameTime"/>, so a 10-minute match
/// runs in milliseconds with the window's logic. While any world has outside work in flight (see
/// <see cref="MainThreadQueue.BeginExternalWork"/>) or queued replies, the clock follows real time
/// in small sleeps. Methods without a client act on the first one.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<HeadlessClient> clients = [];
    private readonly List<string> errors = [];
    private readonly Stopwatch realTime = Stopwatch.StartNew();
    // NaN while the clock jumps: the first real-time step after a run of jumps starts from then.
    private double lastRealStep = double.NaN;
    // Negative infinity once the grace after the last outside work has run out, so that the
    // jumping path reads no real clock at all.
    private double lastOutsideWork = double.NegativeInfinity;
    private int errorCount;
    private bool disposed;

    /// <summary>A host with one world.</summary>
    public HeadlessHost(WorldOptions? world = null, HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        Clock = new VirtualClock(Options.StartTime);
        AddClient(world);
    }

    /// <summary>How the host runs.</summary>
    public HeadlessOptions Options { get; }

    /// <summary>The clock every world of the host reads.</summary>
    public VirtualClock Clock { get; }

    /// <summary>Virtual seconds since the host started.</summary>
    public double Now => Clock.RealtimeSinceStartup;

    /// <summary>The worlds, in the order added.</summary>
    public IReadOnlyList<HeadlessClient> Clients => clients;

    /// <summary>The first client.</summary>
    public HeadlessClient Client => clients[0];

    /// <summary>The first client's world. It is current on the creating thread, so a test can build objects at once.</summary>
    public World World => clients[0].World;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Adds a world on the same clock. Its services take the host's clock whatever the options
    /// say. The new world becomes current on the calling thread.
    /// </summary>
    public HeadlessClient AddClient(WorldOptions? world = null)
    {
        world ??= new WorldOptions();
        var services = world.Services;
        var options = new WorldOptions
        {
            Name = world.Name,
            DataFolder = world.DataFolder,
            LogToFile = world.LogToFile,
            RandomSeed = world.RandomSeed,
            PixelSize = world.PixelSize,
            Services = new HostServices
            {
                Clock = Clock,
                Audio = services.Audio,
                TextMeasurer = services.TextMeasurer,
                Clipboard = services.Clipboard,
                Screenshots = services.Screenshots,
                Reachability = services.Reachability,
                WebPictures = services.WebPictures,
                Version = services.Version,
                UrlOpener = services.UrlOpener,
            },
        };
        var created = new World(options);
        created.FrameTime.maximumDeltaTime = (float)Math.Max(Options.MaxFrameTime, 1.0 / 3.0);
        created.IsDrawn = Options.PrepareDrawing;
        created.UnhandledException += (_, text) =>
        {
            lock (errors)
            {
                errors.Add($"[{created.Name}] {text}");
                Volatile.Write(ref errorCount, errors.Count);
            }
        };
        var client = new HeadlessClient(this, created);
        clients.Add(client);
        World.SetCurrent(created);
        return client;
    }

    /// <summary>Registers a scene in every world of the host.</summary>
    public void AddScene(string name, Action<Scene> builder)
    {
        foreach (var client in clients)
        {
            client.World.AddScene(name, null, builder);
        }
    }

    /// <summary>Loads the first scene in every world.</summary>
    public void Start(string sceneName)
    {
        foreach (var client in clients)
        {
            client.World.Start(sceneName);
        }
        ThrowIfErrors();
    }

    /// <summary>Runs one frame of every world and returns its length in virtual seconds.</summary>
    public double Step() => Step(double.PositiveInfinity);

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Now + seconds;
        var started = realTime.Elapsed;
        while (Now + 1e-9 < end)
        {
            CheckRealTime(started, "running for", seconds);
            Step(end - Now);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns
    /// true, or returns false once <paramref name="limitSeconds"/> of virtual time have passed.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Now + limitSeconds;
        var started = realTime.Elapsed;
        while (true)
        {
            using (World.Enter())
            {
                if (condition())
                {
                    return true;
                }
            }
            if (Now + 1e-9 >= end)
            {
                return false;
            }
            CheckRealTime(started, "waiting up to", limitSeconds);
            Step(end - Now);
        }
    }

    /// <summary>Like <see cref="RunUntil"/>, but fails with <paramref name="what"/> in the message at the limit.</summary>
    public void WaitFor(Func<bool> condition, double limitSeconds, string what)
    {
        if (!RunUntil(condition, limitSeconds))
        {
            throw new TimeoutException($"Gave up after {limitSeconds} s of game time waiting for {what} (scene '{World.ActiveScene.name}').");
        }
    }

    /// <summary>Clicks in the first client; see <see cref="HeadlessClient.Click(string)"/>.</summary>
    public void Click(string path) => Client.Click(path);

    /// <summary>Clicks the widget on an object of the first client and runs one frame.</summary>
    public void Click(GameObject target) => Client.Click(target);

    /// <summary>Types in the first client; see <see cref="HeadlessClient.Type"/>.</summary>
    public void Type(string path, string text) => Client.Type(path, text);

    /// <summary>Presses a key in the first client; see <see cref="HeadlessClient.Key"/>.</summary>
    public void Key(string keyName) => Client.Key(keyName);

    /// <summary>Sends the first client to the background or back.</summary>
    public void Pause(bool paused) => Client.Pause(paused);

    /// <summary>Shuts every world down (objects destroyed, preferences saved).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var client in clients)
        {
            client.World.Shutdown();
        }
        if (clients.Exists(c => ReferenceEquals(c.World, World.CurrentOrNull)))
        {
            World.SetCurrent(null);
        }
    }

    private double Step(double maxDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        double dt;
        if (Options.FollowRealTime || HasOutsideWork())
        {
            var now = realTime.Elapsed.TotalSeconds;
            if (double.IsNaN(lastRealStep))
            {
                lastRealStep = now;
            }
            if (now - lastRealStep < Options.RealTimeSleep.TotalSeconds)
            {
                Thread.Sleep(Options.RealTimeSleep);
                now = realTime.Elapsed.TotalSeconds;
            }
            dt = Math.Min(Math.Min(now - lastRealStep, Options.MaxFrameTime), maxDelta);
            lastRealStep = now;
        }
        else
        {
            dt = Math.Min(Options.MaxFrameTime, maxDelta);
            foreach (var client in clients)
            {
                dt = Math.Min(dt, client.World.SecondsUntilNextDue());
            }
            lastRealStep = double.NaN;
        }
        Clock.Advance(dt);
        foreach (var client in clients)
        {
            client.World.Tick(dt, client.Input);
            client.Input.BeginFrame();
        }
        if (Options.PrepareDrawing)
        {
            foreach (var client in clients)
            {
                client.World.PrepareDraw();
            }
        }
        Frames++;
        ThrowIfErrors();
        return dt;
    }

    private bool HasOutsideWork()
    {
        foreach (var client in clients)
        {
            if (!client.World.MainThreadQueue.IsIdle)
            {
                lastOutsideWork = realTime.Elapsed.TotalSeconds;
                return true;
            }
        }
        if (double.IsNegativeInfinity(lastOutsideWork))
        {
            return false;
        }
        if (realTime.Elapsed.TotalSeconds - lastOutsideWork < Options.RealTimeGrace.TotalSeconds)
        {
            return true;
        }
        lastOutsideWork = double.NegativeInfinity;
        return false;
    }

    // The message is built only when the limit is hit: this runs on every step.
    private void CheckRealTime(TimeSpan started, string what, double seconds)
    {
        if (realTime.Elapsed - started > Options.RealTimeLimit)
        {
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture,
                $"The headless host spent more than {Options.RealTimeLimit.TotalSeconds} s of real time {what} {seconds} s."));
        }
    }

    private void ThrowIfErrors()
    {
        if (!Options.ThrowOnError)
        {
            return;
        }
        if (Volatile.Read(ref errorCount) == 0)
        {
            return;
        }
        string[] found;
        lock (errors)
        {
            if (errors.Count == 0)
            {
                return;
            }
            found = [.. errors];
            errors.Clear();
            errorCount = 0;
        }
        throw new InvalidOperationException("Game code failed: " + string.Join(Environment.NewLine, found));
    }
}
