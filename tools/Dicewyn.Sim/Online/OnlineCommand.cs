using System.Globalization;

namespace Dicewyn.Sim.Online;

/// <summary>
/// <c>online --server URL --clients 2|4 --humans H --matches N [--log DIR] [--mode M] [--stake S]</c>:
/// H headless clients sign in as guests, meet in public rooms of the given size (bots fill the other
/// seats), play N whole matches with the auto-player and compare their board hashes after every
/// applied event. Last line: <c>matches=N completed=C desyncs=D errors=E</c>. With <c>--seats</c>,
/// <c>--mix</c> or <c>--duration</c>, N clients play side by side (<see cref="OnlineScaleRun"/>) and the
/// last line adds <c>matches_per_minute=X</c>.
/// </summary>
public static class OnlineCommand
{
    /// <summary>Runs the command; the exit code is 0 only when every match completed in step.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        OnlineRunOptions options;
        try
        {
            options = OnlineRunOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            output.WriteLine("online: " + e.Message);
            output.WriteLine(OnlineRunOptions.Usage);
            return 2;
        }
        if (options.Scale)
        {
            var scaled = new OnlineScaleRun(options, output).Execute();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"matches={scaled.Matches} completed={scaled.Completed} desyncs={scaled.Desyncs} errors={scaled.Errors} matches_per_minute={scaled.MatchesPerMinute:F1}"));
            return scaled.Matches > 0 && scaled.Completed == scaled.Matches ? 0 : 1;
        }
        var summary = new OnlineRun(options, output).Execute();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matches={summary.Matches} completed={summary.Completed} desyncs={summary.Desyncs} errors={summary.Errors}"));
        return summary.Completed == summary.Matches && summary.Desyncs == 0 && summary.Errors == 0 ? 0 : 1;
    }
}
