/*
 * Recognises a WebSocket handshake in raw bytes, before the HTTP pipeline has seen them.
 * SocketUpgradeMiddleware calls MayBeFor on each read, then EndOfHead until the blank line is
 * there, then Parse on the finished head. IsWebSocket decides whether the request is taken over,
 * and Accept supplies the proof for the 101 answer. Nothing here consumes input, so a request that
 * fails any step can still go to the HTTP pipeline whole.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Dicewyn.Server.Sockets;

/// <summary>The head of an HTTP/1.1 request that may ask to open a room or chat socket.</summary>
internal sealed record UpgradeRequest(string Path, string? Key, string? Version, bool Upgrade, IReadOnlyList<string> Origins)
{
    /// <summary>
    /// Checked only while the end of the head is missing; a longer unfinished head goes to the HTTP
    /// pipeline.
    /// </summary>
    public const int MaxHeadBytes = 8192;

    /// <summary>True when the head is a complete, valid WebSocket upgrade request.</summary>
    public bool IsWebSocket => Upgrade && Version == "13" && Key is { Length: > 0 };

    /// <summary>The Sec-WebSocket-Accept answer to <see cref="Key"/>.</summary>
    public string Accept() =>
        Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(Key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));

    /// <summary>Whether the bytes so far may be a GET of one of <paramref name="paths"/> (so it is worth reading on).</summary>
    public static bool MayBeFor(ReadOnlySequence<byte> start, IReadOnlyList<string> paths)
    {
        // Must stay longer than "GET " plus the longest path, so the character after the path is
        // visible too.
        Span<byte> first = stackalloc byte[64];
        var length = (int)Math.Min(start.Length, first.Length);
        start.Slice(0, length).CopyTo(first);
        var text = Encoding.ASCII.GetString(first[..length]);
        foreach (var path in paths)
        {
            var prefix = "GET " + path;
            var common = Math.Min(prefix.Length, text.Length);
            // Compares only what has arrived: "GET /ch" may still become "GET /chat", so it
            // passes. "GET /chatter" fails, because a space or "?" must follow the path.
            if (string.CompareOrdinal(text, 0, prefix, 0, common) == 0
                && (text.Length <= prefix.Length || text[prefix.Length] is ' ' or '?'))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The end of the head (after the blank line), or null when it has not all arrived.</summary>
    public static SequencePosition? EndOfHead(ReadOnlySequence<byte> buffer)
    {
        var reader = new SequenceReader<byte>(buffer);
        // The position lies past the blank line, so a slice up to it holds the whole head and
        // leaves later bytes unread.
        return reader.TryReadTo(out ReadOnlySequence<byte> _, "\r\n\r\n"u8, advancePastDelimiter: true) ? reader.Position : null;
    }

    public static UpgradeRequest? Parse(ReadOnlySequence<byte> head)
    {
        // Latin-1 maps every byte to one character, so decoding cannot fail on odd header bytes.
        var lines = Encoding.Latin1.GetString(head.ToArray()).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || requestLine[0] != "GET" || !requestLine[2].StartsWith("HTTP/1.1", StringComparison.Ordinal))
        {
            return null;
        }

        var target = requestLine[1];
        // The query is dropped, so "/chat?x=1" matches "/chat".
        var path = target.Split('?')[0];
        string? key = null;
        string? version = null;
        bool upgradeHeader = false, connectionUpgrade = false;
        var origins = new List<string>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Skips the empty strings that the closing blank line leaves after the split, and
            // lines without a header name.
            if (colon <= 0)
            {
                continue;
            }

            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase))
            {
                upgradeHeader = value.Equals("websocket", StringComparison.OrdinalIgnoreCase);
            }
            else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                // Connection is a list and may be repeated, so "keep-alive, Upgrade" counts and a
                // later header cannot clear it.
                connectionUpgrade |= value.Split(',').Any(t => t.Trim().Equals("Upgrade", StringComparison.OrdinalIgnoreCase));
            }
            else if (name.Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))
            {
                key = value;
            }
            else if (name.Equals("Sec-WebSocket-Version", StringComparison.OrdinalIgnoreCase))
            {
                version = value;
            }
            else if (name.Equals("Origin", StringComparison.OrdinalIgnoreCase))
            {
                // Every Origin header is kept, so the origin policy sees them all rather than just
                // the last.
                origins.Add(value);
            }
        }

        return new UpgradeRequest(path, key, version, upgradeHeader && connectionUpgrade, origins);
    }
}
