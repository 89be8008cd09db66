/*
 * Tests ScriptRunner without a game or a real clock. Start parses a script and pairs the runner
 * with a FakeGame; a test then sets up scene and objects and calls Step with times of its
 * choosing. What the runner did is read from the fake's Done list, and how it ended from the
 * returned state and Failure.
 */
using Dicewyn.Scripting;
using Xunit;

namespace Dicewyn.Tests.Scripting;

public sealed class ScriptRunnerTests
{
    private sealed class FakeGame : IScriptTarget
    {
        public bool Busy { get; set; }

        public string SceneName { get; set; } = "Splash";

        public bool ArtReady { get; set; }
        public Dictionary<string, (bool Active, string? Text)> Objects { get; } = new(StringComparer.Ordinal);
        public List<string> Done { get; } = [];

        /// <summary>
        /// Keeps a missing object apart from an inactive one, because the failure messages word the
        /// two differently.
        /// </summary>
        public (bool Exists, bool Active) Probe(string path) => Objects.TryGetValue(path, out var o) ? (true, o.Active) : (false, false);

        /// <summary>
        /// Null for a missing object and for one without text; only Probe tells them apart.
        /// </summary>
        public string? TextOf(string path) => Objects.TryGetValue(path, out var o) ? o.Text : null;

        public string? Click(string path)
        {
            // Recorded before the check, so a refused click appears in Done as well. A null result
            // means success, and other text becomes the end of the runner's failure message.
            Done.Add("click " + path);
            return Objects.TryGetValue(path, out var o) && o.Active ? null : "no active object at that path";
        }

        public string? Type(string path, string text)
        {
            Done.Add($"type {path} {text}");
            return null;
        }

        public void Key(string name) => Done.Add("key " + name);

        public void Screenshot(string file) => Done.Add("screenshot " + file);

        public string? Share(string text)
        {
            Done.Add("share " + text);
            return null;
        }

        public void Quit() => Done.Add("quit");

        public void AutoPlay() => Done.Add("autoplay");

        public void Tick(double now)
        {
        }
    }

    private static (ScriptRunner Runner, FakeGame Game) Start(string script)
    {
        var game = new FakeGame();
        return (new ScriptRunner(ScriptParser.Parse(script), game), game);
    }

    [Fact]
    public void Waits_hold_the_script_and_actions_take_one_frame_each()
    {
        var (runner, game) = Start("wait 1\nclick A\nkey Escape\nscreenshot s.png\nautoplay\nquit");
        game.Objects["A"] = (true, null);
        // The wait counts from this first step, so it holds at 0.99 and ends at 1.0, where the
        // click runs in the same step.
        Assert.Equal(ScriptState.Running, runner.Step(0));
        Assert.Equal(ScriptState.Running, runner.Step(0.99));
        Assert.Empty(game.Done);
        runner.Step(1.0);
        Assert.Equal(["click A"], game.Done);
        runner.Step(1.02);
        runner.Step(1.03);
        // Five actions are done after the four steps from 1.0 to 1.04, so one step runs more than
        // one. Only the first step's share is asserted by itself.
        Assert.Equal(ScriptState.Quit, runner.Step(1.04));
        Assert.Equal(["click A", "key Escape", "screenshot s.png", "autoplay", "quit"], game.Done);
    }

    [Fact]
    public void An_expectation_that_comes_true_in_time_passes()
    {
        var (runner, game) = Start("expect-scene LoginSplash 3\nexpect-text Canvas/Title Dicewyn 1");
        game.Objects["Canvas/Title"] = (true, "Dicewyn");
        Assert.Equal(ScriptState.Running, runner.Step(0));
        Assert.Equal(ScriptState.Running, runner.Step(2.5));
        game.SceneName = "LoginSplash";
        // The scene changes before the limit of 3 s. The text already matches, so both
        // expectations pass in this one step, and a script that ends without quit reports
        // Finished.
        Assert.Equal(ScriptState.Finished, runner.Step(2.9));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "expect-scene MenuScene 2", "Script line 1: expect-scene failed: expected scene \"MenuScene\" within 2 s, found scene \"Splash\"" },
        { "expect-scene MenuScene", "Script line 1: expect-scene failed: expected scene \"MenuScene\", found scene \"Splash\"" },
        { "expect-active Canvas/Hidden 1", "Script line 1: expect-active failed: expected \"Canvas/Hidden\" active within 1 s, found it inactive" },
        { "expect-active Canvas/Missing", "Script line 1: expect-active failed: expected \"Canvas/Missing\" active, found no object at that path" },
        { "expect-text Canvas/Title \"Main menu\"", "Script line 1: expect-text failed: expected text \"Main menu\" at \"Canvas/Title\", found text \"Dicewyn\"" },
        { "expect-text Canvas/Hidden x", "Script line 1: expect-text failed: expected text \"x\" at \"Canvas/Hidden\", found an object without text" },
        { "expect-art 2", "Script line 1: expect-art failed: expected every picture and font face ready within 2 s, found some still being made" },
        { "\n\nclick Canvas/Missing", "Script line 3: click Canvas/Missing: no active object at that path" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_expectation_says_what_was_expected_and_found(string script, string message)
    {
        // The added quit would land in Done if the runner went on after a failure.
        var (runner, game) = Start(script + "\nquit");
        game.Objects["Canvas/Title"] = (true, "Dicewyn");
        game.Objects["Canvas/Hidden"] = (false, null);
        var state = ScriptState.Running;
        // Steps every quarter second up to 4.75. The longest limit in the table is 2 s, so a
        // failure falls well inside, and a runner that never fails ends the loop and fails the
        // assertion.
        for (var t = 0.0; t < 5 && state == ScriptState.Running; t += 0.25)
        {
            state = runner.Step(t);
        }
        Assert.Equal(ScriptState.Failed, state);
        Assert.Equal(message, runner.Failure);
        Assert.DoesNotContain("quit", game.Done);
    }
}
