/*
 * Builds one random HTTP request per call to Next, which picks a route, fills in its path, then
 * picks a kind that decides the body and content type. Shaped, Value and Text supply the contents,
 * from plausible fields to hostile strings. Everything is drawn from the Random passed in, so the
 * same seed gives the same sequence as long as the order of draws is kept. Nothing is sent here;
 * FuzzHttpAsync does that.
 */
using System.Text;
using System.Text.Json;

namespace Dicewyn.Server.Tests.Fuzz;

/// <summary>Generated HTTP requests over every route of the server: from almost right to plain hostile.</summary>
public sealed class HttpCases(Random random)
{
    public static readonly (string Method, string Path)[] Routes =
    [
        ("POST", "/api/login/custom-id"), ("POST", "/api/login/email"), ("POST", "/api/login/social"), ("POST", "/api/register"),
        ("POST", "/api/recovery"), ("POST", "/api/account/link-social"), ("POST", "/api/account/display-name"), ("GET", "/api/data"),
        ("POST", "/api/data"), ("GET", "/api/players/{id}/data"), ("GET", "/api/friends"), ("POST", "/api/friends"),
        ("DELETE", "/api/friends/{id}"), ("POST", "/api/room-token"), ("POST", "/api/logout"), ("GET", "/account/reset"),
        ("POST", "/account/reset"), ("POST", "/social/token"), ("GET", "/health"), ("PUT", "/api/data"), ("GET", "/api/nothing-here"),
    ];

    /// <summary>
    /// A kind without an arm of its own in Next gets an ordinary shaped body. FuzzHttpAsync looks
    /// for "short-body" by name, so that one must be renamed in both places.
    /// </summary>
    public static readonly string[] Kinds = ["shaped", "random-json", "deep", "huge", "bad-utf8", "content-type", "injection", "empty", "short-body"];

    private static readonly string[] Fields =
    [
        "customId", "createAccount", "email", "password", "accessToken", "forceLink", "displayName", "data", "permission",
        "friendPlayerId", "applicationId", "socialUserId", "name", "token", "confirm",
    ];

    private static readonly string[] Injections =
    [
        "' OR 1=1 --", "\"; DROP TABLE accounts; --", "<script>alert(1)</script>", "../../../../etc/passwd", "%00", "\u0000",
        "${jndi:ldap://127.0.0.1/a}", "{{7*7}}", "a@b.c\n", "\r\nSet-Cookie: x=1", "🎲🎲🎲", new string('a', 60) + "@" + string.Concat(Enumerable.Repeat("a-", 90)),
    ];

    public (string Method, string Path, string Kind, byte[] Body, string ContentType, bool Authenticated) Next()
    {
        var (method, path) = Routes[random.Next(Routes.Length)];
        // The replacement is drawn even for paths without {id}, so each route uses up random
        // numbers here.
        path = path.Replace("{id}", random.Next(3) switch { 0 => "0123456789ABCDEF", 1 => Uri.EscapeDataString(Text()), _ => "x" }, StringComparison.Ordinal);
        if (path == "/account/reset" && method == "GET")
        {
            path += "?token=" + Uri.EscapeDataString(Text());
        }
        var kind = Kinds[random.Next(Kinds.Length)];
        var contentType = "application/json";
        // "content-type" and "short-body" fall to the last arm; the first is altered below, the
        // second when it is sent. In "bad-utf8", 0xC3 needs a continuation byte that 0x28 is not,
        // and 0xFF and 0xFE occur nowhere in UTF-8.
        byte[] body = kind switch
        {
            "shaped" or "injection" => Json(Shaped(kind == "injection")),
            "random-json" => Json(Value(4)),
            "deep" => Encoding.UTF8.GetBytes(random.Next(2) == 0 ? new string('[', 300) + new string(']', 300) : string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200)),
            "huge" => Json(new Dictionary<string, object?> { [Fields[random.Next(Fields.Length)]] = new string('x', random.Next(1000, 90_000)) }),
            "bad-utf8" => [.. "{\"email\":\""u8.ToArray(), 0xC3, 0x28, 0xFF, 0xFE, .. "\"}"u8.ToArray()],
            "empty" => [],
            _ => Json(Shaped(false)),
        };
        if (kind == "content-type")
        {
            contentType = random.Next(3) switch { 0 => "text/plain", 1 => "multipart/form-data; boundary=zz", _ => "application/x-www-form-urlencoded" };
            // Only the form type gets a matching body, of up to 1,499 fields, about one in twenty
            // with a 3,000-character name. The other two types keep the JSON, so header and body
            // disagree.
            if (contentType.StartsWith("application/x-www", StringComparison.Ordinal))
            {
                body = Encoding.UTF8.GetBytes(string.Join('&', Enumerable.Range(0, random.Next(1, 1500)).Select(i => $"{(random.Next(20) == 0 ? new string('k', 3000) : "f" + i)}={Uri.EscapeDataString(Text())}")));
            }
        }
        return (method, path, kind, body, contentType, random.Next(2) == 0);
    }

    /// <summary>
    /// Keeps each field with a chance of one in three, about 5 of the 15, so required ones are
    /// often missing. Values ignore the type a field would expect.
    /// </summary>
    private Dictionary<string, object?> Shaped(bool hostile)
    {
        var fields = new Dictionary<string, object?>();
        foreach (var field in Fields.Where(_ => random.Next(3) == 0))
        {
            fields[field] = hostile ? Injections[random.Next(Injections.Length)] : Value(2);
        }
        if (random.Next(4) == 0)
        {
            fields["data"] = Enumerable.Range(0, random.Next(0, 80)).ToDictionary(i => (random.Next(5) == 0 ? Text() : "K") + i, _ => Value(1));
        }
        return fields;
    }

    /// <summary>
    /// At depth 0 only the first eight cases can be drawn, none of which recurses, so nesting ends:
    /// Value(2) goes at most two containers deep. The index after each key keeps them distinct, as
    /// ToDictionary throws on a duplicate.
    /// </summary>
    private object? Value(int depth) => random.Next(depth > 0 ? 11 : 8) switch
    {
        0 => null,
        1 => random.Next(),
        2 => -1.5e308,
        3 => random.Next(2) == 0,
        4 => "",
        5 => Text(),
        6 => Injections[random.Next(Injections.Length)],
        7 => long.MinValue,
        8 => Enumerable.Range(0, random.Next(4)).Select(_ => Value(depth - 1)).ToArray(),
        _ => Enumerable.Range(0, random.Next(4)).ToDictionary(i => Fields[random.Next(Fields.Length)] + i, _ => Value(depth - 1)),
    };

    private string Text() => random.Next(4) switch
    {
        0 => Convert.ToHexString(Bytes(16)),
        1 => $"u{random.Next()}@example.com",
        2 => new string((char)random.Next(32, 0x3000), random.Next(1, 40)),
        _ => Injections[random.Next(Injections.Length)],
    };

    private byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Json(object? value) => JsonSerializer.SerializeToUtf8Bytes(value);
}
