/*
 * Covers the services around the scene: the update loop and its error handling, random numbers,
 * sound, the log file and the wall clock. Most tests create a HeadlessHost, add small behaviours
 * and advance it with Step or RunFor; the random source and the logger are used directly, without
 * a host. Quiet, Faulty and Counter stand for a behaviour with no Update, one that throws and one
 * that counts its frames.
 */
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Logging;
using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class EngineServicesTests
{
    private sealed class Quiet : Behaviour
    {
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Count { get; private set; }

        protected override void Update() => Count++;
    }

    [Fact]
    public void OnlyBehavioursThatOverrideUpdateAreUpdatedEachFrame()
    {
        using var host = new HeadlessHost();
        // The 50 Quiet objects inherit Update without overriding it, so they must not add to the
        // count of updating behaviours.
        for (var i = 0; i < 50; i++)
        {
            new GameObject("Quiet" + i).AddComponent<Quiet>();
        }
        var counter = new GameObject("Counter").AddComponent<Counter>();
        host.Step();
        Assert.Equal(1, host.World.UpdatingBehaviourCount);
        // Disabling takes effect by the next step: the updating count drops to 0 and Count stays
        // at 1.
        counter.enabled = false;
        host.Step();
        Assert.Equal(0, host.World.UpdatingBehaviourCount);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void AFailingEntryPointIsLoggedOtherBehavioursGoOnAndTheHeadlessHostReportsIt()
    {
        // ThrowOnError is off, so the error goes to the log and the run continues; the strict host
        // further down keeps the default and throws.
        using var host = new HeadlessHost(options: new HeadlessOptions { ThrowOnError = false });
        new GameObject("Bad").AddComponent<Faulty>();
        var counter = new GameObject("Good").AddComponent<Counter>();
        host.RunFor(0.5);
        // Half a second in frames of at most 0.1 seconds makes five updates, although Faulty
        // throws in the same frames.
        Assert.Equal(5, counter.Count);
        Assert.True(host.World.Logger.Contains("InvalidOperationException in Faulty.Update on 'Bad': boom"));

        // The first host is still open here. New objects join the newer one, which is why its Step
        // meets the second Faulty.
        using var strict = new HeadlessHost();
        new GameObject("Bad").AddComponent<Faulty>();
        var error = Assert.Throws<InvalidOperationException>(() => strict.Step());
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(0, 2)]
    [InlineData(100000, 999999)]
    [InlineData(-5, 5)]
    public void TheRandomSourceIsUniformInRangeAndRepeatsForASeed(int min, int maxExclusive)
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = a.Range(min, maxExclusive);
            Assert.Equal(value, b.Range(min, maxExclusive));
            // InRange includes both ends, so the exclusive maximum is lowered by one.
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
            Assert.InRange(a.Range(2.0f, 2.5f), 2.0f, 2.5f);
            // The result is not needed, but b has to make the same draw as a, or the two sequences
            // would drift apart and the next comparison would fail.
            b.Range(2.0f, 2.5f);
        }
        // Only the small ranges can be covered in full: 2000 draws reach all 5, 2 or 10 values,
        // but never the 899,999 of the large one.
        if (maxExclusive - min <= 10)
        {
            Assert.Equal(maxExclusive - min, seen.Count);
        }
        a.InitState(7);
        b.InitState(7);
        Assert.Equal(a.NextUInt64(), b.NextUInt64());
    }

    [Fact]
    public void SoundsGoToTheHostOutputWithTheMasterVolume()
    {
        var output = new RecordingAudioOutput();
        using var host = new HeadlessHost(new WorldOptions { Services = new HostServices { Audio = output } });
        var source = new GameObject("Dice").AddComponent<AudioSource>();
        source.clip = new AudioClip("sfx:dice", 0.4f);
        source.Play();
        source.PlayOneShot(new AudioClip("sfx:step"));
        Assert.True(source.isPlaying);
        host.RunFor(0.5);
        // The clip was made with a length of 0.4, so it has run out after half a second.
        Assert.False(source.isPlaying);
        AudioListener.volume = 0f;
        Assert.Equal(0f, output.MasterVolume);
        Assert.Equal(["sfx:dice", "sfx:step"], output.Played);
        // A looping sound does not end by itself, so only switching the object off can explain
        // that it stopped.
        source.loop = true;
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TheLogFileRotatesAtItsSizeLimit()
    {
        using var folder = new TempDirectory();
        // The 40 messages hold 1030 characters even without any prefix, more than two files of 400
        // bytes, so the log has to rotate at least twice. KeptFiles counts the numbered files
        // beside the current one, which gives three in all.
        using var log = new Logger { MaxFileBytes = 400, KeptFiles = 2 };
        var seen = new List<LogLine>();
        log.LineWritten += seen.Add;
        log.SetFile(folder.Path);
        for (var i = 0; i < 40; i++)
        {
            log.Info("Data updated error line " + i);
        }
        // Closes the file before it is read. The using declaration disposes the logger once more
        // at the end, so Dispose has to bear a second call.
        log.Dispose();
        var files = Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["dicewyn.1.log", "dicewyn.2.log", "dicewyn.log"], files);
        Assert.Contains("line 39", File.ReadAllText(Path.Combine(folder.Path, "dicewyn.log")), StringComparison.Ordinal);
        // Listeners get each line, whatever rotation does to the files.
        Assert.Equal(40, seen.Count);
    }

    [Fact]
    public void ALogThatKeepsNoLinesStillTellsItsListenersAndWritesTheFileSetLater()
    {
        using var folder = new TempDirectory();
        // A capacity of zero turns off only the memory of recent lines; the event and the file
        // must work without it.
        using var log = new Logger { RecentCapacity = 0 };
        var seen = new List<string>();
        log.LineWritten += line => seen.Add(line.Text);
        log.Info("before the file");
        log.SetFile(folder.Path);
        log.Warning("into the file");
        log.Dispose();

        Assert.Equal(["before the file", "into the file"], seen);
        Assert.Empty(log.RecentLines());
        var text = File.ReadAllText(Path.Combine(folder.Path, "dicewyn.log"));
        Assert.Contains("[warn] into the file", text, StringComparison.Ordinal);
        Assert.DoesNotContain("before the file", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheVirtualWallClockMovesWithTheHost()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The large frame limit lets the clock jump instead of taking thousands of 0.1 second
        // frames.
        using var host = new HeadlessHost(options: new HeadlessOptions { StartTime = start, MaxFrameTime = 1000 });
        // Gives the host something due at the very end of the run; Quiet adds no per-frame work
        // that would need short frames.
        new GameObject("T").AddComponent<Quiet>().Invoke("Later", () => { }, 600f);
        host.RunFor(600);
        Assert.Equal(start.AddMinutes(10), Clock.UtcNow);
        Assert.Equal(600f, Time.realtimeSinceStartup, 3);
    }
}
