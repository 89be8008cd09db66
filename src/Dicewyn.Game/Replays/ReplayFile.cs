using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dicewyn.Game.Replays;

/// <summary>
/// The bytes of a kept match: a first line "dicewyn-replay VERSION SHA256" and then the match as
/// JSON, the hash being that of the JSON. A file that is cut short or changed, from another
/// version or not a replay at all is refused with a message for the player, never half read.
/// </summary>
public static class ReplayFile
{
    public const int Version = 1;
    public const string Magic = "dicewyn-replay";

    public const string NotAReplay = "This file is not a Dicewyn replay.";
    public const string OtherVersion = "This replay was kept by another version of Dicewyn and cannot be played here.";
    public const string Damaged = "This replay file is damaged and cannot be played.";

    /// <summary>More than any real match needs; larger files are not read.</summary>
    public const int MaxBytes = 4 << 20;

    private const int MaxSteps = 200_000;

    private static readonly JsonSerializerOptions Json = new()
    {
        Converters = { new JsonStringEnumConverter() },
    };

    public static byte[] Write(MatchReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // A step takes 36 bytes; sized so, the body is written without growing its buffer.
        using var body = new PooledByteWriter(replay.Steps.Count * 36 + (4 << 10));
        ReplayJsonWriter.Write(replay, body);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body.WrittenSpan, hash);
        var header = $"{Magic} {Version} {Convert.ToHexStringLower(hash)}\n";
        var file = GC.AllocateUninitializedArray<byte>(header.Length + body.WrittenSpan.Length);
        var at = Encoding.ASCII.GetBytes(header, file);
        body.WrittenSpan.CopyTo(file.AsSpan(at));
        return file;
    }

    /// <summary>The match, or the reason it is refused.</summary>
    public static (MatchReplay? Replay, string? Problem) Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes)
        {
            return (null, Damaged);
        }
        var end = bytes.IndexOf((byte)'\n');
        var headerBytes = end < 0 ? bytes[..Math.Min(bytes.Length, 200)] : bytes[..end];
        var header = Encoding.ASCII.GetString(headerBytes).Split(' ');
        if (header.Length == 0 || !string.Equals(header[0], Magic, StringComparison.Ordinal))
        {
            return (null, NotAReplay);
        }
        if (header.Length < 2 || !int.TryParse(header[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
        {
            return (null, Damaged);
        }
        if (version != Version)
        {
            return (null, OtherVersion);
        }
        if (end < 0 || header.Length != 3)
        {
            return (null, Damaged);
        }
        var body = bytes[(end + 1)..];
        if (!string.Equals(header[2], Convert.ToHexStringLower(SHA256.HashData(body)), StringComparison.Ordinal))
        {
            return (null, Damaged);
        }
        MatchReplay? replay;
        try
        {
            replay = JsonSerializer.Deserialize<MatchReplay>(body, Json);
        }
        catch (JsonException)
        {
            return (null, Damaged);
        }
        return replay is not null && IsSound(replay) ? (replay, null) : (null, Damaged);
    }

    // What the match screen relies on: seats it can lay out and steps that name them.
    private static bool IsSound(MatchReplay r)
    {
        var seats = r.Seats?.Count ?? 0;
        if (seats is < 2 or > 4 || !Enum.IsDefined(r.Mode) || r.Steps is null || r.Steps.Count > MaxSteps
            || r.FinishingOrder is null || r.FinalBoard is null || r.FinalBoard.Count != seats)
        {
            return false;
        }
        if (r.LocalSeat < 0 || r.LocalSeat >= seats || r.FirstSeat < 0 || r.FirstSeat >= seats || r.BoardTurn is < 0 or > 3
            || r.Place is < 0 or > 4 || r.Stake < 0)
        {
            return false;
        }
        foreach (var seat in r.Seats!)
        {
            if (seat is null || string.IsNullOrEmpty(seat.Id) || seat.Id.Length > 128 || seat.Name is null || seat.Name.Length > 64
                || seat.Avatar is { Length: > 512 })
            {
                return false;
            }
        }
        if (r.Seats!.Select(s => s.Id).Distinct(StringComparer.Ordinal).Count() != seats)
        {
            return false;
        }
        foreach (var step in r.Steps)
        {
            if (step is null || !Enum.IsDefined(step.Kind) || step.Seat < 0 || step.Seat >= seats)
            {
                return false;
            }
            var valueFits = step.Kind switch
            {
                ReplayStepKind.Roll => step.Value is >= 1 and <= 6,
                ReplayStepKind.Move => step.Value is >= 0 and <= 3,
                _ => step.Value == 0,
            };
            if (!valueFits)
            {
                return false;
            }
        }
        return r.FinishingOrder.All(s => s >= 0 && s < seats)
            && r.FinalBoard.All(p => p is { Count: 4 } && p.All(step => step is >= -1 and <= 200));
    }
}
