using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dicewyn.Server.Accounts;

namespace Dicewyn.Server.Social;

/// <summary>
/// The users and friendships of a <c>--social-seed</c> file, checked whole before the server starts, so a
/// mistake in the file stops the start with a message that names the entry rather than half a seed.
/// </summary>
/// <remarks>
/// The file: <c>{"users": [{"userName": "ann", "password": "...", "name": "Ann Lee"}], "friendships": [["ann", "bob"]]}</c>.
/// </remarks>
public sealed partial record SocialSeed(IReadOnlyList<SocialSeed.User> Users, IReadOnlyList<(string A, string B)> Friendships)
{
    public const string Option = "social-seed";
    public const int MaxNameLength = 64;

    /// <summary>One network account as the file gives it; the password in the clear until it is hashed.</summary>
    public sealed record User(string Id, string UserName, string Name, string Password)
    {
        public override string ToString() => $"User {{ UserName = {UserName} }}";
    }

    [GeneratedRegex("^[a-z0-9._-]{1,32}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex UserNamePattern();

    /// <summary>Reads and checks the file; an <see cref="InvalidOperationException"/> says what is wrong and where.</summary>
    public static SocialSeed Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidOperationException($"Cannot read the social seed file {path}: {e.Message}", e);
        }
        try
        {
            return Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The social seed file {path} is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException($"The social seed file {path}: {e.Message}", e);
        }
    }

    /// <summary>Checks a seed's text; a <see cref="FormatException"/> names the faulty entry.</summary>
    public static SocialSeed Parse(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("users", out var users) || users.ValueKind != JsonValueKind.Array
            || users.GetArrayLength() == 0)
        {
            throw new FormatException("it needs an object with a non-empty \"users\" list");
        }
        var list = new List<User>();
        var known = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var entry in users.EnumerateArray())
        {
            var where = $"users[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{where} must be an object with userName, password and name");
            }
            var userName = Text(entry, "userName", where).Trim().ToLowerInvariant();
            if (!UserNamePattern().IsMatch(userName))
            {
                throw new FormatException($"{where}: the userName must have 1 to 32 letters, digits, '.', '_' or '-'");
            }
            if (!known.Add(userName))
            {
                throw new FormatException($"{where}: the userName \"{userName}\" is given twice");
            }
            var name = Text(entry, "name", where).Trim();
            if (!AccountRules.IsPlainText(name, MaxNameLength))
            {
                throw new FormatException($"{where}: the name must have 1 to {MaxNameLength} printable characters");
            }
            var password = Text(entry, "password", where);
            if (AccountRules.PasswordProblem(password) is { } problem)
            {
                throw new FormatException($"{where}: {problem}");
            }
            list.Add(new User(IdOf(userName), userName, name, password));
        }

        var pairs = new List<(string, string)>();
        if (root.TryGetProperty("friendships", out var friendships))
        {
            if (friendships.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"friendships\" must be a list of pairs of user names");
            }
            index = 0;
            foreach (var pair in friendships.EnumerateArray())
            {
                var where = $"friendships[{index++}]";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                    || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"{where} must be a pair of user names, such as [\"ann\", \"bob\"]");
                }
                var a = pair[0].GetString()!.Trim().ToLowerInvariant();
                var b = pair[1].GetString()!.Trim().ToLowerInvariant();
                foreach (var side in new[] { a, b })
                {
                    if (!known.Contains(side))
                    {
                        throw new FormatException($"{where}: \"{side}\" is not a user of this file");
                    }
                }
                if (a == b)
                {
                    throw new FormatException($"{where}: a user cannot be their own friend");
                }
                pairs.Add((a, b));
            }
        }
        return new SocialSeed(list, pairs);
    }

    /// <summary>
    /// A user's id: digits taken from a hash of the user name, so that the same seed gives the same ids on
    /// every server and a reseeded user keeps theirs.
    /// </summary>
    public static string IdOf(string userName)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("dicewyn social user|" + userName));
        var number = BinaryPrimitives.ReadUInt64BigEndian(hash) % 10_000_000_000_000UL;
        return "10" + number.ToString("D13", CultureInfo.InvariantCulture);
    }

    private static string Text(JsonElement entry, string property, string where) =>
        entry.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"{where}: \"{property}\" is missing or not a text");
}
