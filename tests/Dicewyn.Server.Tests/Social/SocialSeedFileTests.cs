/*
 * Checks that a faulty social seed is refused with a message saying what is wrong, at two levels.
 * The first theory writes each bad text to a temporary file and calls SocialSeed.Load directly.
 * The second launches the server as a process of its own and judges it by its exit code and
 * output.
 */
using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Server.Tests.Social;

public sealed class SocialSeedFileTests
{
    /// <summary>
    /// Each row pairs a seed text with a fragment of the message it must cause. Indexes in messages
    /// count from zero, and userNames are compared without regard to case: "ANN" after "ann" is
    /// reported at users[1] as "ann" given twice.
    /// </summary>
    public static TheoryData<string, string> BadSeeds => new()
    {
        { "{ not json", "is not valid JSON" },
        { "[]", "non-empty \"users\" list" },
        { """{"users": [{"userName": "ann", "password": "secret1"}]}""", "users[0]: \"name\" is missing" },
        { """{"users": [{"userName": "Ann Lee!", "password": "secret1", "name": "Ann"}]}""", "users[0]: the userName must have" },
        { """{"users": [{"userName": "ann", "password": "short", "name": "Ann"}]}""", "users[0]: The password must have at least 6" },
        { """{"users": [{"userName": "ann", "password": "secret1", "name": "A"}, {"userName": "ANN", "password": "secret1", "name": "B"}]}""", "users[1]: the userName \"ann\" is given twice" },
        { """{"users": [{"userName": "ann", "password": "secret1", "name": "Ann"}], "friendships": [["ann", "bob"]]}""", "friendships[0]: \"bob\" is not a user" },
        { """{"users": [{"userName": "ann", "password": "secret1", "name": "Ann"}], "friendships": [["ann"]]}""", "friendships[0] must be a pair" },
    };

    [Theory]
    [MemberData(nameof(BadSeeds))]
    public void A_faulty_seed_is_refused_naming_what_is_wrong(string json, string expected)
    {
        using var folder = new TempDirectory("dicewyn-seed");
        var path = Path.Combine(folder.Path, "seed.json");
        File.WriteAllText(path, json);
        var refused = Assert.Throws<InvalidOperationException>(() => Dicewyn.Server.Social.SocialSeed.Load(path));
        Assert.Contains(expected, refused.Message, StringComparison.Ordinal);
        // The fault alone is not enough: the message must also name the file, by the path that was
        // passed in.
        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing.json", "Cannot read the social seed file")]
    [InlineData(null, "needs the local social network")]
    public async Task The_server_stops_at_start_with_the_message_of_a_missing_file_or_a_seed_without_the_network(string? file, string expected)
    {
        using var data = new TempDirectory("dicewyn-seed-server");
        using var seed = new SocialSeedFile([("ann", "Ann")]);
        // A null file means a valid seed without the network switched on. Otherwise the network is
        // on and the path leads to a file that is never created.
        List<string> arguments = file is null ? ["--social-seed", seed.Path] : ["--local-social-network", "on", "--social-seed", Path.Combine(data.Path, file)];
        var dll = Path.Combine(AppContext.BaseDirectory, "Dicewyn.Server.dll");
        using var process = LaunchedProcess.Start("dotnet", [dll, "--urls", $"http://127.0.0.1:{FreePort.Next()}", "--data-dir", Path.Combine(data.Path, "d"), .. arguments]);
        // A server that wrongly starts would run on; after 60 seconds the wait is cancelled and
        // the test fails instead of hanging.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        await Task.Delay(200);
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(process.Output, l => l.Contains(expected, StringComparison.Ordinal));
    }
}
