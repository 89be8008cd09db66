/*
 * Checks that a match written as a replay file reads back unchanged, and that unusable bytes are
 * refused with a fitting message. The file is one header line, holding a magic word, a version and
 * the SHA-256 of the rest, followed by the match as JSON. Sample builds the match the tests start
 * from, while Changed and Signed turn its good file into bad ones. The JSON writer is held to the
 * output of the standard serializer, and the library test saves more matches than are kept to see
 * which remain.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dicewyn.Engine;
using Dicewyn.Engine.Storage;
using Dicewyn.Game.Core;
using Dicewyn.Game.Replays;
using Xunit;

namespace Dicewyn.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The damage cases search this match's JSON for LocalSeat 0 and for the one step value of 6,
    /// so changing either here leaves those edits with nothing to replace. The two Turn steps give
    /// the turn count of 2.
    /// </summary>
    internal static MatchReplay Sample(DateTime played, string firstName = "Ada") => new(
        played,
        MyGameMode.Classic,
        Online: false,
        Stake: 500,
        [new("LocalPlayer", firstName, "avatar:2"), new("_BOT0", "Guest123456", "avatar:5")],
        LocalSeat: 0,
        FirstSeat: 1,
        BoardTurn: 2,
        [new(ReplayStepKind.Turn, 1), new(ReplayStepKind.Roll, 1, 6), new(ReplayStepKind.Move, 1, 2), new(ReplayStepKind.Turn, 0)],
        [1, 0],
        Place: 2,
        CoinsChange: -500,
        [[-1, -1, -1, -1], [56, 56, 56, 56]]);

    [Fact]
    public void A_kept_match_reads_back_the_same()
    {
        var replay = Sample(new DateTime(2026, 12, 24, 0, 41, 7, DateTimeKind.Utc));
        var (read, problem) = ReplayFile.Read(ReplayFile.Write(replay));
        Assert.Null(problem);
        // Comparing the written bytes covers the whole match without relying on how its lists
        // define equality.
        Assert.Equal(ReplayFile.Write(replay), ReplayFile.Write(read!));
        Assert.Equal("Ada", read!.Seats[0].Name);
        Assert.Equal("avatar:5", read.Seats[1].Avatar);
        Assert.Equal(2, read.TurnCount);
    }

    [Theory]
    [InlineData("Ada", "avatar:2", false)]
    [InlineData("Zoë <&> \"Ünal\" 🎲", null, true)]
    public void The_hand_written_json_is_what_the_serializer_writes(string name, string? avatar, bool uncommonSteps)
    {
        // Each step leaves the common range of seats 0 to 3 and values 0 to 6 in its own way: seat
        // 4, value 7, and a negative seat and value.
        ReplayStep[] uncommon = [new(ReplayStepKind.Roll, 4, 6), new(ReplayStepKind.Move, 0, 7), new(ReplayStepKind.Turn, -1, -3)];
        // The 123 milliseconds bring in fractional seconds, and the quotes, ampersands, accents
        // and emoji are characters that the serializer escapes by default.
        var replay = Sample(new DateTime(2026, 12, 24, 0, 41, 7, 123, DateTimeKind.Utc), name) with
        {
            Seats = [new("LocalPlayer", name, avatar), new("_BOT0", "Guest123456", "https://127.0.0.1/p?a=1&b=2")],
            Mode = MyGameMode.Quick,
            Online = true,
            // Every step written from ready bytes, with or without a few outside them written field by field.
            Steps = [.. from kind in Enum.GetValues<ReplayStepKind>()
                        from seat in Enumerable.Range(0, 4)
                        from value in Enumerable.Range(0, 7)
                        select new ReplayStep(kind, seat, value),
                     .. uncommonSteps ? uncommon : []],
        };
        var output = new ArrayBufferWriter<byte>();
        ReplayJsonWriter.Write(replay, output);
        // Enum values are expected as names, not as the numbers the serializer writes without this
        // converter.
        var options = new JsonSerializerOptions { Converters = { new JsonStringEnumConverter() } };
        Assert.Equal(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(replay, options)), Encoding.UTF8.GetString(output.WrittenSpan));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", ReplayFile.NotAReplay },
        { "cut in the header", ReplayFile.Damaged },
        { "header only", ReplayFile.Damaged },
        { "cut in half", ReplayFile.Damaged },
        { "last byte gone", ReplayFile.Damaged },
        { "one byte changed", ReplayFile.Damaged },
        { "edited and hash mended, seat out of range", ReplayFile.Damaged },
        { "edited and hash mended, roll of 7", ReplayFile.Damaged },
        { "edited and hash mended, not JSON", ReplayFile.Damaged },
        { "another version", ReplayFile.OtherVersion },
        { "a picture", ReplayFile.NotAReplay },
        { "bare JSON", ReplayFile.NotAReplay },
        { "too large", ReplayFile.Damaged },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_its_message(string damage, string message)
    {
        var good = ReplayFile.Write(Sample(new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc)));
        // The header runs up to and including the first newline, so the hashed JSON starts at this
        // index.
        var header = Array.IndexOf(good, (byte)'\n') + 1;
        var body = Encoding.UTF8.GetString(good, header, good.Length - header);
        byte[] bytes = damage switch
        {
            "empty" => [],
            "cut in the header" => good[..20],
            "header only" => good[..header],
            "cut in half" => good[..(good.Length / 2)],
            "last byte gone" => good[..^1],
            "one byte changed" => Changed(good, header + 30),
            "edited and hash mended, seat out of range" => Signed(1, body.Replace("\"LocalSeat\":0", "\"LocalSeat\":3", StringComparison.Ordinal)),
            "edited and hash mended, roll of 7" => Signed(1, body.Replace("\"Value\":6", "\"Value\":7", StringComparison.Ordinal)),
            "edited and hash mended, not JSON" => Signed(1, body[..^5]),
            "another version" => Signed(2, body),
            "a picture" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13],
            "bare JSON" => Encoding.UTF8.GetBytes(body),
            "too large" => [.. good, .. new byte[ReplayFile.MaxBytes]],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        // A Replace that finds no match returns the text as it was; this tells such an edit
        // without effect apart from a reader that accepts damage.
        Assert.NotEqual(good, bytes);
        var (replay, problem) = ReplayFile.Read(bytes);
        Assert.Null(replay);
        Assert.Equal(message, problem);
    }

    [Fact]
    public void The_list_keeps_the_newest_50_newest_first()
    {
        var world = new World(new WorldOptions());
        using (world.Enter())
        {
            var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
            // Saves matches 0 to 52, one minute apart, which is three more than are kept.
            for (var i = 0; i < ReplayLibrary.Kept + 3; i++)
            {
                Assert.NotNull(ReplayLibrary.Save(Sample(start.AddMinutes(i), "Match " + i)));
            }
            // Two matches finished in the same millisecond are both kept.
            ReplayLibrary.Save(Sample(start.AddMinutes(ReplayLibrary.Kept + 2), "Twin"));

            var list = ReplayLibrary.List();
            Assert.Equal(ReplayLibrary.Kept, list.Count);
            // The shelf itself is counted too, so surplus files must be gone and not just left out
            // of the list.
            Assert.Equal(ReplayLibrary.Kept, ProfileFiles.Current.List(ReplayLibrary.Shelf).Count);
            Assert.Equal(["Twin", "Match 52", "Match 51"], list.Take(3).Select(e => e.Replay!.Seats[0].Name));
            // 54 kept in all: the four oldest went.
            Assert.Equal("Match 4", list[^1].Replay!.Seats[0].Name);
            Assert.All(list, e => Assert.Null(e.Problem));
        }
    }

    private static byte[] Changed(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // Flipping one bit is sure to change the byte, and working on a copy leaves the good file
        // intact for the comparison.
        copy[at] ^= 0x01;
        return copy;
    }

    private static byte[] Signed(int version, string body)
    {
        // The hash is taken over the very bytes that follow the header, so an edited body gets
        // past the hash check and reaches the checks behind it.
        var json = Encoding.UTF8.GetBytes(body);
        return [.. Encoding.ASCII.GetBytes($"{ReplayFile.Magic} {version} {Convert.ToHexStringLower(SHA256.HashData(json))}\n"), .. json];
    }
}
