using System.Text.Json;

namespace Dicewyn.Launch;

/// <summary>
/// A <c>--social-seed</c> file of social-network users and friendships in a throw-away folder. Every user's
/// password is <see cref="PasswordOf"/> their user name, so tests and demos can sign them in.
/// </summary>
public sealed class SocialSeedFile : IDisposable
{
    private readonly TempDirectory folder = new("dicewyn-social-seed");

    /// <param name="users">User names with their display names.</param>
    /// <param name="friendships">Pairs of user names.</param>
    public SocialSeedFile(IEnumerable<(string UserName, string Name)> users, IEnumerable<(string A, string B)>? friendships = null)
    {
        Path = System.IO.Path.Combine(folder.Path, "seed.json");
        var seed = new
        {
            users = users.Select(u => new { userName = u.UserName, password = PasswordOf(u.UserName), name = u.Name }).ToArray(),
            friendships = (friendships ?? []).Select(f => new[] { f.A, f.B }).ToArray(),
        };
        File.WriteAllText(Path, JsonSerializer.Serialize(seed));
    }

    /// <summary>Where the file is.</summary>
    public string Path { get; }

    /// <summary>The server options that run the local social network with these users.</summary>
    public IReadOnlyList<string> ServerArguments => ["--local-social-network", "on", "--social-seed", Path];

    /// <summary>The password the file gives a user.</summary>
    public static string PasswordOf(string userName) => "pw-" + userName + "-1";

    /// <inheritdoc />
    public void Dispose() => folder.Dispose();
}
