/*
 * Covers the online simulator from two sides. Two complete runs execute in parallel against the
 * shared server, and each must finish its matches without a desync or an error. A separate theory
 * only parses argument lists and compares the resulting settings, so its server address is never
 * contacted.
 */
using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Sim.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Online;

[Collection(GameServerCollection.Name)]
public sealed class SimulatorAtScaleTests(GameServer server)
{
    // Two runs at once against one server, each with clients that meet whoever the server seats them
    // with: neither may see the other's clients in its rooms.
    [Fact]
    public void Two_runs_of_mixed_matches_against_one_server_keep_apart_and_stay_in_step()
    {
        var outputs = new[] { new StringWriter(CultureInfo.InvariantCulture), new StringWriter(CultureInfo.InvariantCulture) };
        var options = OnlineRunOptions.Parse(["--server", server.Url, "--clients", "6", "--mix", "--matches", "6"]);
        var summaries = new OnlineScaleRun.Summary[2];

        // Each index writes only its own summary and output writer, so no lock is needed, and the
        // call returns once both runs are over.
        Parallel.For(0, 2, i => summaries[i] = new OnlineScaleRun(options with { Seed = i + 1 }, outputs[i]).Execute());

        for (var i = 0; i < 2; i++)
        {
            var s = summaries[i];
            Assert.True(s.Matches >= 6 && s.Completed == s.Matches && s.Desyncs == 0 && s.Errors == 0, s + "\n" + outputs[i]);
        }
    }

    /// <summary>
    /// The first row stays in the old form; a duration or a mix switches scale on. The last row
    /// names neither seats nor humans and expects 4 and 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--clients", "4", "--humans", "2", "--matches", "3" }, false, 2, 4, 2)]
    [InlineData(new[] { "--clients", "40", "--seats", "2", "--humans", "1", "--duration", "5" }, true, 40, 2, 1)]
    [InlineData(new[] { "--clients", "9", "--mix", "--matches", "1" }, true, 9, 4, 1)]
    public void The_command_line_keeps_the_old_form_and_adds_runs_at_scale(string[] args, bool scale, int clients, int seats, int humans)
    {
        var options = OnlineRunOptions.Parse(["--server", "http://127.0.0.1:1", .. args]);

        Assert.Equal((scale, clients, seats, humans), (options.Scale, options.Clients, options.Seats, options.Humans));
    }
}
