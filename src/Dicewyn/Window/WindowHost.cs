using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Dicewyn.Art;
using Dicewyn.Device;
using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Drawing;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;
using Dicewyn.Notifications;
using Dicewyn.Scripting;
using Dicewyn.Startup;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// The desktop window around the engine: a resizable Raylib window at 60 frames a second, mouse and
/// keyboard into the engine's input, the draw list onto the screen with the generated art, sounds
/// where a device is ready, an optional script driving it all, and a clean shutdown that saves the
/// preferences.
/// </summary>
public sealed class WindowHost
{
    private const int ExitScriptFailed = 1;
    private const int ExitNoWindow = 3;
    private const double FrameSeconds = 1.0 / 60;
    private const double WholeEverySeconds = 0.5;

    // Uploading every texture in one frame would stall the splash; a few milliseconds a frame is enough.
    private const double UploadBudgetSeconds = 0.008;

    private static readonly string[] SplashPictures = ["emblem", "background:0"];

    private readonly CommandLineOptions options;
    private readonly IReadOnlyList<ScriptCommand>? script;
    private volatile bool interrupted;
    private string? glRenderer;
    private bool multisampled;
    private DesktopNotifications? finishing;

    private readonly Action<World, string>? configureWorld;

    /// <param name="configureWorld">Runs inside the new world, with its data folder, before the splash starts: the online wiring.</param>
    public WindowHost(CommandLineOptions options, IReadOnlyList<ScriptCommand>? script, Action<World, string>? configureWorld = null)
    {
        this.options = options;
        this.script = script;
        this.configureWorld = configureWorld;
    }

    public int Run()
    {
        var dataFolder = Engine.UserDataFolder.ForProfile(options.Profile);
        var art = ArtCatalog.Begin();
        var glyphs = TextFonts.Begin();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until the splash is drawn, so the first frame the player sees is the splash, not a black window.
        const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(options.Width, options.Height, "Dicewyn");
        // Edges are smoothed by four samples a pixel only on a GPU, where they are cheap; the hidden
        // window is opened again with them.
        glRenderer = Raylib.IsWindowReady() ? GlRenderer.Name() : null;
        multisampled = GlRenderer.IsHardware(glRenderer);
        if (multisampled)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(Flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, "Dicewyn");
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Dicewyn: could not open a window (is a display available? Set DISPLAY, or run under Xvfb).");
            return ExitNoWindow;
        }
        Raylib.SetWindowMinSize(640, 360);
        if (!MouseButtonEvents.Install())
        {
            Console.Error.WriteLine("Dicewyn: the mouse is read from Raylib's button state only; a click within one frame may be missed.");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back"
        Raylib.SetTargetFPS(60);
        Console.CancelKeyPress += OnCancel;
        // A plain kill (SIGTERM) also ends through the loop, so the preferences are written.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            interrupted = true;
        });

        var textures = new GpuTextures();
        while (!glyphs.First.IsReady && !Raylib.WindowShouldClose())
        {
            // Events are still served (the window is hidden yet) while the first glyphs finish on their
            // worker; the splash's pictures go up meanwhile as they are made.
            UploadSome(textures, art, splashOnly: true);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(44, 31, 115, 255));
            Raylib.EndDrawing();
        }
        var fonts = TextFonts.Finish(glyphs);
        var sounds = new SoundBank();
        // Frames are shown by copying what changed where the software GL allows it (DICEWYN_SUB_BUFFER=off: by swapping).
        var presenter = multisampled || !StillLayerCache.Allowed || Environment.GetEnvironmentVariable("DICEWYN_SUB_BUFFER") == "off"
            ? null : SubBufferPresenter.ForCurrentContext();
        var renderer = new DrawListRenderer(textures, fonts, cacheStillLayers: !multisampled, backBufferKept: presenter is not null);
        using var reachability = options.Offline ? null : new ServerReachabilityProbe(options.Server);
        try
        {
            return Loop(art, textures, fonts, sounds, renderer, presenter, reachability, dataFolder);
        }
        finally
        {
            // GPU and audio resources go before the window and its GL context do.
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            sounds.Dispose();
            Console.CancelKeyPress -= OnCancel;
            Raylib.CloseWindow();
        }
    }

    private int Loop(ArtCatalog art, GpuTextures textures, TextFonts fonts, SoundBank sounds, DrawListRenderer renderer,
        SubBufferPresenter? presenter, ServerReachabilityProbe? reachability, string dataFolder)
    {
        var screenshots = new WindowScreenshots();
        var clipboard = new WindowClipboard();
        var input = new WindowInput();
        var world = new World(new WorldOptions
        {
            Name = options.Profile,
            DataFolder = dataFolder,
            LogToFile = true,
            PixelSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Services = new HostServices
            {
                Audio = new WindowAudioOutput(sounds),
                TextMeasurer = new WindowTextMeasurer(fonts),
                Clipboard = clipboard,
                Screenshots = screenshots,
                Reachability = reachability is null ? new FixedReachability(NetworkReachability.NotReachable) : reachability,
                WebPictures = new HttpWebPictureLoader(),
                UrlOpener = OpenInBrowser,
            },
        });
        world.Logger.EchoToConsole = script is not null;
        world.Logger.Info($"Window: OpenGL renderer {glRenderer ?? "unknown"}, multisampling {(multisampled ? "4x" : "off")}, frames shown by {(presenter is null ? "swapping buffers" : "copying what changed")}");
        if (!sounds.Ready)
        {
            world.Logger.Info("Sound: no playback device is ready; the game runs silent.");
        }
        string? failure = null;
        if (script is not null)
        {
            // In a scripted run an exception in game code is a failed run, not a line in a log.
            world.UnhandledException += (_, text) => failure ??= "Unhandled exception: " + text;
        }
        var notifications = DesktopNotifications.Start(dataFolder, world.Logger.Info, DesktopNotifications.SessionBusAddress,
            checkEvery: TimeSpan.FromSeconds(1));
        using (world.Enter())
        {
            GameScenes.Register();
            PlatformPlugins.Current.Notifications = notifications;
            PlatformPlugins.Current.ShareSheet = new WindowShareSheet(screenshots, clipboard, () => PicturesFolder.Find());
            configureWorld?.Invoke(world, dataFolder);
        }

        var quit = false;
        var runner = script is null ? null : new ScriptRunner(script, new WindowScriptTarget(world, input, screenshots, () => quit = true,
            () => textures.Count >= art.Expected && fonts.Complete));
        var drawList = new DrawList();
        var redraw = new RedrawGate();
        using var frameLog = FrameLog.FromEnvironment();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var started = false;
        var minimised = false;
        var exitCode = 0;
        var artLogged = false;
        var shownWhole = double.NegativeInfinity;

        while (!quit && !interrupted && !Raylib.WindowShouldClose())
        {
            frameLog?.Begin();
            var now = clock.Elapsed.TotalSeconds;
            if (art.Completion.IsFaulted)
            {
                // A picture that cannot be made is a bug to see at once, not a window that waits forever.
                ExceptionDispatchInfo.Throw(art.Completion.Exception!.InnerException ?? art.Completion.Exception);
            }
            UploadSome(textures, art, splashOnly: !started);
            if (!artLogged && textures.Count >= art.Expected)
            {
                artLogged = true;
                world.Logger.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Art ready: {textures.Count} pictures generated and uploaded {SinceStart():0} ms after start"));
            }
            if (started)
            {
                // The full faces go up after the splash's first frame, which the first glyphs draw.
                fonts.Refresh();
            }
            if (!started)
            {
                // The splash shows its first frame only once its own pictures are there.
                if (!SplashPictures.All(h => textures.TryGet(h, out _)))
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Raylib_cs.Color(44, 31, 115, 255));
                    Raylib.EndDrawing();
                    continue;
                }
                SetIcon(art);
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                world.Start(GameScenes.SplashIndex);
                world.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Splash shown {SinceStart():0} ms after start"));
                started = true;
                last = now;
            }
            var dt = now - last;
            last = now;

            world.Display.PixelSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var isMinimised = Raylib.IsWindowMinimized();
            if (isMinimised != minimised)
            {
                minimised = isMinimised;
                world.SetApplicationPause(minimised);
            }
            input.Read();
            world.Tick(dt, input.State);
            input.State.BeginFrame();
            quit |= world.QuitRequested;

            if (runner is not null && failure is null && runner.Step(now) == ScriptState.Failed)
            {
                failure = runner.Failure;
            }
            if (failure is not null)
            {
                Console.Error.WriteLine(failure);
                exitCode = ExitScriptFailed;
                quit = true;
            }

            world.BuildDrawList(drawList);
            if (!redraw.NeedsDrawing(drawList, textures.Count, fonts.Version, world.Sprites.Count,
                    Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), now, forced: screenshots.Pending || Raylib.IsWindowResized()))
            {
                // Nothing moved: the last frame stays on screen; only input is read, at the same pace.
                RestOfFrame(clock, now);
                continue;
            }
            Raylib.BeginDrawing();
            renderer.Render(drawList, world.Sprites, world.Display.scaleFactor, now);
            screenshots.SaveRequested(Console.Error);
            if (presenter is not null)
            {
                // No swap: the back buffer keeps the whole frame for the next one to change in part.
                Rlgl.DrawRenderBatchActive();
                var height = Raylib.GetScreenHeight();
                ScreenArea[] whole = [new(0, 0, Raylib.GetScreenWidth(), height)];
                // Now and then all of it, in case the window system lost part of its picture.
                var all = renderer.Changed is not { Count: > 0 } || now - shownWhole >= WholeEverySeconds;
                presenter.Present(all ? whole : renderer.Changed!, height);
                shownWhole = all ? now : shownWhole;
                frameLog?.Presented(world.ActiveScene.name);
                RestOfFrame(clock, now);
                continue;
            }
            Raylib.EndDrawing();
            frameLog?.Presented(world.ActiveScene.name);
        }

        world.Logger.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window: {redraw.Counts.Drawn} frames drawn, {redraw.Counts.Skipped} skipped as unchanged; the still bottom layers copied in {renderer.Still.Counts.Copied}, drawn anew in {renderer.Still.Counts.Rebuilt}; the kept frame painted in part {renderer.Frame.Counts.InPart} times, whole {renderer.Frame.Counts.Whole}, {PaintedShare(renderer.Frame.Counts):0.000} of its pixels a frame"));
        if (renderer.Checks is { } checks)
        {
            world.Logger.Info($"Window: kept frames compared with frames painted whole: {checks.Checked} ({checks.Shaken} of them shaken), differing {checks.Differing}{(renderer.FirstDifference is { } first ? ", first at " + first : "")}");
        }
        // Destroys the scene (OnDestroy runs) and writes the preferences.
        world.Shutdown();
        finishing = notifications;
        return exitCode;
    }

    /// <summary>
    /// After <see cref="Run"/>: what the game asked of the notifications last is still carried out,
    /// then the bus is let go (at most two seconds, so a hung bus never holds the exit).
    /// </summary>
    public async Task FinishAsync()
    {
        if (finishing is null)
        {
            return;
        }
        try
        {
            await finishing.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
    }

    private static unsafe void SetIcon(ArtCatalog art)
    {
        if (!art.Pictures.TryGetValue("emblem", out var emblem))
        {
            return;
        }
        var icon = new Canvas(128, 128);
        icon.Draw(emblem, icon.Bounds);
        var rgba = icon.ToRgba8();
        fixed (byte* data = rgba)
        {
            Raylib.SetWindowIcon(new Image { Data = data, Width = 128, Height = 128, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    // Reads input and sleeps out the rest of the frame's sixtieth of a second (what EndDrawing does after a swap).
    private static void RestOfFrame(Stopwatch clock, double begun)
    {
        Raylib.PollInputEvents();
        var rest = FrameSeconds - (clock.Elapsed.TotalSeconds - begun);
        if (rest > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
    }

    private static double PaintedShare((long InPart, long Whole, double PixelsPainted) counts) =>
        counts.InPart + counts.Whole == 0 ? 0 : counts.PixelsPainted / (counts.InPart + counts.Whole);

    private static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <param name="splashOnly">Before the splash shows, nothing else is uploaded: its first frame waits for nothing more.</param>
    private static void UploadSome(GpuTextures textures, ArtCatalog art, bool splashOnly)
    {
        if (textures.Count >= art.Expected)
        {
            return;
        }
        var budget = Stopwatch.StartNew();
        // The splash's own pictures go up first, whatever order the workers finish in.
        foreach (var handle in SplashPictures)
        {
            if (art.Pictures.TryGetValue(handle, out var first))
            {
                textures.Upload(handle, first);
            }
        }
        if (splashOnly)
        {
            return;
        }
        foreach (var (handle, picture) in art.Pictures)
        {
            if (budget.Elapsed.TotalSeconds > UploadBudgetSeconds)
            {
                break;
            }
            textures.Upload(handle, picture);
        }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // Ctrl+C closes the window the normal way, so the preferences are saved.
        e.Cancel = true;
        interrupted = true;
    }

    private static void OpenInBrowser(Uri uri)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"Could not open {uri.AbsoluteUri}: no browser opener (xdg-open) found.");
        }
    }
}
