/*
 * Makes one socket message per call to Next: a kind chosen at random, its payload, whether to send
 * it as text, and in how many fragments. It neither sends nor tracks the connection, so
 * "before-auth" is merely a join, whatever state the socket is in.
 */
using System.Text;

namespace Dicewyn.Server.Tests.Fuzz;

/// <summary>Generated room and chat socket messages: garbage, oversize, fragments, wrong order, other actors' numbers.</summary>
public sealed class SocketCases(Random random)
{
    public static readonly string[] Kinds = ["garbage", "json", "no-type-first", "binary", "oversize", "fragments", "before-auth", "other-actor", "wrong-token"];

    private static readonly string[] Types = ["auth", "lobby", "random", "create", "join", "leave", "find", "flags", "props", "raise", "ping", "subscribe", "status", "send", "watch", "unwatch", "nope"];

    /// <summary>
    /// FuzzSocketsAsync passes the lane's own player id as otherUser, so "wrong-token" pairs that
    /// id with a token it was not given.
    /// </summary>
    public (string Kind, byte[] Payload, bool Text, int Fragments) Next(string otherUser)
    {
        var kind = Kinds[random.Next(Kinds.Length)];
        var t = Types[random.Next(Types.Length)];
        // "json", "binary" and "fragments" share the last arm, where "open" is sometimes the
        // number 1 and numbers may be negative.
        string json = kind switch
        {
            "garbage" => new string((char)random.Next(1, 0x2FFF), random.Next(1, 200)),
            "no-type-first" => $$"""{"name":"r{{random.Next(50)}}","maxPlayers":{{random.Next(-5, 40)}},"t":"{{t}}"}""",
            "oversize" => $$"""{"t":"ping","pad":"{{new string('z', 33 * 1024)}}"}""",
            "before-auth" => $$"""{"t":"join","name":"r{{random.Next(5)}}"}""",
            "other-actor" => $$"""{"t":"raise","c":{{random.Next(0, 300)}},"i":{{random.Next()}},"a":{{random.Next(-3, 9)}},"targets":[{{random.Next(9)}}],"s":"{{new string('s', random.Next(0, 5000))}}"}""",
            "wrong-token" => $$"""{"t":"auth","userId":"{{otherUser}}","username":"{{otherUser}}","token":"AAAA.BBBB","version":"1.4"}""",
            _ => $$"""{"t":"{{t}}","name":"r{{random.Next(9)}}","maxPlayers":{{random.Next(-2, 20)}},"open":{{(random.Next(2) == 0 ? "true" : "1")}},"c":{{random.Next(-1, 260)}},"channels":["{{new string('c', random.Next(0, 80))}}"],"to":"{{otherUser}}","message":"{{new string('m', random.Next(0, 3000))}}","status":{{random.Next(-5, 10)}},"properties":{"k":{{random.Next()}}},"expected":{"a":"b"} }""",
        };
        var payload = Encoding.UTF8.GetBytes(json);
        // Replaces the JSON built above with 1 to 599 random bytes.
        if (kind == "binary")
        {
            payload = new byte[random.Next(1, 600)];
            random.NextBytes(payload);
        }
        return (kind, payload, kind != "binary", kind == "fragments" ? random.Next(2, 5) : 1);
    }
}
