/*
 * Checks that a mouse click shorter than a frame is not lost, by sending it from outside with
 * xdotool while the program runs. The script runs on another task and writes a picture once the
 * login screen is up; the test waits for that file, clicks, and then awaits the script, which
 * passes only if the game scene opens.
 */
using System.Diagnostics;
using Dicewyn.Launch;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.Tests.Window;

[Collection(WindowRunsCollection.Name)]
public sealed class InstantClickWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [RequiresToolFact("xdotool")]
    public async Task A_click_whose_press_and_release_come_in_one_frame_still_counts()
    {
        using var sync = new TempDirectory();
        var ready = Path.Combine(sync.Path, "ready.png");
        // The script does not click anything itself, so only the click from xdotool can bring
        // GameScene.
        var running = Task.Run(() => fixture.Program.RunScript($"""
            expect-scene LoginSplash 30
            wait 0.5
            screenshot "{ready}"
            expect-scene GameScene 30
            quit
            """, TimeSpan.FromSeconds(60)));
        var waited = Stopwatch.StartNew();
        // Ends on the first of three events: the picture is there, the run ended early, or 40
        // seconds passed.
        while (!File.Exists(ready) && !running.IsCompleted && waited.Elapsed < TimeSpan.FromSeconds(40))
        {
            await Task.Delay(100);
        }
        // Result is read only when the run has completed, since reading it earlier would block
        // until the script ended.
        Assert.True(File.Exists(ready), (running.IsCompleted ? running.Result.Transcript : "the login screen did not come"));
        await Task.Delay(300);
        // xdotool sends the press and the release back to back, faster than a frame, on the "Play
        // offline" button in the middle of the login screen's right panel (1280 x 720, window coordinates).
        Xdotool("search", "--name", "^Dicewyn$", "mousemove", "--window", "%1", "970", "497");
        // The pointer rests on the button for a few frames first, so only the press and release
        // fall together, not the move.
        await Task.Delay(200);
        Xdotool("click", "1");

        var run = await running;
        Assert.True(run.ExitCode == 0, run.Transcript);
    }

    /// <summary>
    /// Runs xdotool on the display the program's window is on, and fails the test if the tool
    /// reports an error.
    /// </summary>
    private void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(ExternalTool.Find("xdotool")!) { UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = fixture.Program.Display;
        using var tool = Process.Start(start)!;
        tool.WaitForExit(10_000);
        Assert.Equal(0, tool.ExitCode);
    }
}
