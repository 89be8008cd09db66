/*
 * Step is called once per frame and works through the commands from where the last call stopped.
 * Run carries out one command and returns true when it is done with, or false to be tried again
 * next frame. Actions go through Act and expectations through Expect and Check, and both report a
 * problem through Fail, which sets Failure and State. Once State is no longer Running, further
 * steps only tick the target.
 */
using System.Globalization;

namespace Dicewyn.Scripting;

/// <summary>
/// Plays a parsed script against the game, one step per frame with the real clock: waits hold the
/// script, expectations are checked each frame until they hold or their time runs out.
/// </summary>
public sealed class ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptTarget target)
{
    private int next;
    /// <summary>
    /// Time of the current command's first try, or null before it; cleared when the command is done
    /// so that the next one counts from zero.
    /// </summary>
    private double? commandStarted;

    public ScriptState State { get; private set; } = ScriptState.Running;

    /// <summary>Why the script failed: what was expected and what was found.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs what is due at <paramref name="now"/> (seconds on any steady clock).</summary>
    public ScriptState Step(double now)
    {
        target.Tick(now);
        // Several commands can run in one frame, such as a row of expectations that already hold.
        // A busy target holds back the next command, and a command not yet tried has no running
        // clock.
        while (State == ScriptState.Running && !target.Busy)
        {
            if (next >= commands.Count)
            {
                State = ScriptState.Finished;
                break;
            }
            var command = commands[next];
            commandStarted ??= now;
            if (!Run(command, now - commandStarted.Value))
            {
                break; // waiting: try again next frame
            }
            next++;
            commandStarted = null;
            // A click, key or screenshot takes effect through the next frame; give it that frame.
            if (command.Kind is ScriptCommandKind.Click or ScriptCommandKind.Type or ScriptCommandKind.Key or ScriptCommandKind.Screenshot)
            {
                break;
            }
        }
        return State;
    }

    private bool Run(ScriptCommand c, double elapsed)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                // The first try has an elapsed time of 0, so wait 0 passes at once.
                return elapsed >= c.Seconds;
            case ScriptCommandKind.Click:
                return Act(c, target.Click(c.Target));
            case ScriptCommandKind.Type:
                return Act(c, target.Type(c.Target, c.Text));
            case ScriptCommandKind.Key:
                target.Key(c.Target);
                return true;
            case ScriptCommandKind.Screenshot:
                target.Screenshot(c.Target);
                return true;
            case ScriptCommandKind.Share:
                return Act(c, target.Share(c.Target));
            case ScriptCommandKind.AutoPlay:
                target.AutoPlay();
                return true;
            case ScriptCommandKind.Quit:
                target.Quit();
                // Ends the loop in Step, so commands after quit are not run.
                State = ScriptState.Quit;
                return true;
            // The remaining kinds are expectations; a new action kind needs its own case above, or
            // it would be checked as one.
            default:
                return Expect(c, elapsed);
        }
    }

    private bool Act(ScriptCommand c, string? problem)
    {
        if (problem is not null)
        {
            Fail(c, $"{Verb(c)} {c.Target}: {problem}");
        }
        // True even after a failure, as an action is tried only once; the Failed state is what
        // stops the script.
        return true;
    }

    private bool Expect(ScriptCommand c, double elapsed)
    {
        var (holds, expected, found) = Check(c);
        if (holds)
        {
            return true;
        }
        // Tested only after the check itself, so a condition that comes true on a late frame still
        // passes. With a limit of 2 s begun at 10.0, a failed check at 11.9 waits and one at 12.1
        // fails the script.
        if (elapsed >= c.Seconds)
        {
            var within = c.Seconds > 0 ? $" within {c.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s" : "";
            Fail(c, $"{Verb(c)} failed: expected {expected}{within}, found {found}");
        }
        return false;
    }

    private (bool Holds, string Expected, string Found) Check(ScriptCommand c)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.ExpectScene:
                var scene = target.SceneName;
                return (string.Equals(scene, c.Target, StringComparison.Ordinal), $"scene \"{c.Target}\"", $"scene \"{scene}\"");
            case ScriptCommandKind.WaitFile:
                return (File.Exists(c.Target), $"file \"{c.Target}\"", "no such file");
            case ScriptCommandKind.ExpectArt:
                return (target.ArtReady, "every picture and font face ready", "some still being made");
            case ScriptCommandKind.ExpectActive:
                var (exists, active) = target.Probe(c.Target);
                return (exists && active, $"\"{c.Target}\" active", exists ? "it inactive" : "no object at that path");
            default:
                // Only existence counts here, so the text of an inactive object can match. A
                // missing object or one without text leaves null, which never equals the expected
                // text.
                var (there, _) = target.Probe(c.Target);
                var text = there ? target.TextOf(c.Target) : null;
                var found = !there ? "no object at that path" : text is null ? "an object without text" : $"text \"{text}\"";
                return (string.Equals(text, c.Text, StringComparison.Ordinal), $"text \"{c.Text}\" at \"{c.Target}\"", found);
        }
    }

    private void Fail(ScriptCommand c, string message)
    {
        Failure = $"Script line {c.Line.ToString(CultureInfo.InvariantCulture)}: {message}";
        State = ScriptState.Failed;
    }

    /// <summary>
    /// Gives the script's own word for messages. Only expectations and the actions that go through
    /// Act get here, which leaves type for the last arm.
    /// </summary>
    private static string Verb(ScriptCommand c) => c.Kind switch
    {
        ScriptCommandKind.ExpectScene => "expect-scene",
        ScriptCommandKind.ExpectActive => "expect-active",
        ScriptCommandKind.ExpectText => "expect-text",
        ScriptCommandKind.WaitFile => "wait-file",
        ScriptCommandKind.ExpectArt => "expect-art",
        ScriptCommandKind.Click => "click",
        ScriptCommandKind.Share => "share",
        _ => "type",
    };
}
