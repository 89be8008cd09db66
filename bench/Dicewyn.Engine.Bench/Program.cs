using System.Diagnostics;
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Bench;
using Dicewyn.Engine.Hosting;

// Measures the headless engine loop under a match-shaped load on one thread: four turn clocks and
// a few other per-frame behaviours, and a bot turn chain of delayed calls, routines, an animation
// and tweens. Prints virtual seconds and turns run per real second, and allocations per frame.
var turnsWanted = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200_000;
foreach (var cap in new[] { 0.1, 0.5, 60.0 })
{
    Run(cap, turnsWanted / 10);
    var (turns, frames, seconds, virtualSeconds, bytes) = Run(cap, turnsWanted);
    Console.WriteLine(string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"frame cap {cap,4:0.0} s: {turns / seconds,10:N0} turns/s, {frames / seconds,12:N0} frames/s, " +
        $"{virtualSeconds / seconds,10:N0} virtual s per real s, {bytes / (double)frames,6:0.0} B allocated per frame"));
}

static (int Turns, long Frames, double Seconds, double VirtualSeconds, long Bytes) Run(double cap, int turnsWanted)
{
    using var host = new HeadlessHost(
        new WorldOptions { RandomSeed = 1 },
        new HeadlessOptions { MaxFrameTime = cap, RealTimeLimit = TimeSpan.FromMinutes(10) });
    host.World.Logger.RecentCapacity = 0;
    for (var i = 0; i < 4; i++)
    {
        new GameObject("Timer" + i).AddComponent<TurnClockLoad>();
    }
    for (var i = 0; i < 4; i++)
    {
        new GameObject("Idle" + i).AddComponent<TurnClockLoad>();
    }
    var diceObject = new GameObject("Dice");
    var animator = diceObject.AddComponent<Animator>();
    animator.AddState("RollDiceAnimation", new AnimationClip(0.6f).Keys(null, AnimatedProperty.Rotation, (0f, 0f), (0.6f, 360f)).Event(0.6f, "FinishAnim"));
    var relay = diceObject.AddComponent<DiceRelay>();
    var bot = new GameObject("Bot").AddComponent<BotTurnLoad>();
    relay.Bot = bot;
    bot.Setup(animator, new GameObject("Pawn"));
    host.Step();

    var framesBefore = host.Frames;
    var virtualBefore = host.Now;
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    while (bot.Turns < turnsWanted)
    {
        host.Step();
    }
    watch.Stop();
    return (bot.Turns, host.Frames - framesBefore, watch.Elapsed.TotalSeconds, host.Now - virtualBefore,
        GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
}
