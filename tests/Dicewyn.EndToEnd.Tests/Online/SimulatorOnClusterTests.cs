using System.Globalization;
using Dicewyn.Launch;
using Dicewyn.Sim.Online;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Online;

public sealed class SimulatorOnClusterTests
{
    // Clients go to the two nodes in turn, so rooms hold players of both (who read each other's records
    // from the one store); the groups run on clocks of their own and must never be seated together.
    [RequiresToolFact("initdb")]
    public async Task A_run_in_groups_over_two_nodes_of_a_cluster_stays_in_step()
    {
        using var postgres = await PostgresInstance.StartAsync();
        using var keys = new TempDirectory("dicewyn-key");
        var keyFile = Path.Combine(keys.Path, "token.key");
        var clusterId = "sim-" + Guid.NewGuid().ToString("N")[..8];
        var store = new Dictionary<string, string> { ["DICEWYN_POSTGRES"] = postgres.ConnectionString() };
        string[] arguments =
        [
            "--store", "postgres", "--cluster", "postgres",
            "--silo-port", ServerProcess.AnyFreePort,
            "--gateway-port", ServerProcess.AnyFreePort,
            "--token-key-file", keyFile,
            "--cluster-id", clusterId,
            "--rate-limits", "off",
        ];
        await using var first = await ServerProcess.StartAsync(extraArguments: arguments, environment: store);
        await using var second = await ServerProcess.StartAsync(extraArguments: arguments, environment: store);
        var options = OnlineRunOptions.Parse(["--server", first.Url + "," + second.Url, "--clients", "6", "--groups", "3", "--mix", "--matches", "6"]);
        var output = new StringWriter(CultureInfo.InvariantCulture);

        var summary = new OnlineScaleRun(options, output).Execute();

        Assert.True(summary.Matches >= 6 && summary.Completed == summary.Matches && summary.Desyncs == 0 && summary.Errors == 0, summary + "\n" + output);
        Assert.Contains("3 groups on clocks of their own, 2 servers", output.ToString(), StringComparison.Ordinal);
    }
}
