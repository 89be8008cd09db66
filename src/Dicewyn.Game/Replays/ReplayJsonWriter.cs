/*
 * Turns one MatchReplay into the UTF-8 JSON that ReplayFile.Write hashes and stores and
 * ReplayFile.Read deserializes. Write emits the properties in order and leaves the steps to
 * TryWriteCommonSteps, which joins ready-made bytes into one array. If some step has no such
 * bytes, Write emits the array step by step, with WriteStep for the uncommon ones. The tables of
 * names and step bytes are built once by the static initializers and only read afterwards. The
 * ready bytes come from WriteStep too, so both paths give the same JSON.
 */
using System.Buffers;
using System.Text.Json;

namespace Dicewyn.Game.Replays;

/// <summary>
/// Writes a match's JSON by hand, exactly as the serializer would write it: a match is kept after
/// every game, and the serializer's per-property reflection over a thousand steps cost more than
/// the rest of keeping it. Reading goes through the serializer.
/// </summary>
internal static class ReplayJsonWriter
{
    /// <summary>
    /// Taking the names from the records through nameof means that renaming a property changes what
    /// is written here and what the serializer looks for together.
    /// </summary>
    private static readonly JsonEncodedText PlayedUtc = JsonEncodedText.Encode(nameof(MatchReplay.PlayedUtc));
    private static readonly JsonEncodedText Mode = JsonEncodedText.Encode(nameof(MatchReplay.Mode));
    private static readonly JsonEncodedText Online = JsonEncodedText.Encode(nameof(MatchReplay.Online));
    private static readonly JsonEncodedText Stake = JsonEncodedText.Encode(nameof(MatchReplay.Stake));
    private static readonly JsonEncodedText Seats = JsonEncodedText.Encode(nameof(MatchReplay.Seats));
    private static readonly JsonEncodedText LocalSeat = JsonEncodedText.Encode(nameof(MatchReplay.LocalSeat));
    private static readonly JsonEncodedText FirstSeat = JsonEncodedText.Encode(nameof(MatchReplay.FirstSeat));
    private static readonly JsonEncodedText BoardTurn = JsonEncodedText.Encode(nameof(MatchReplay.BoardTurn));
    private static readonly JsonEncodedText Steps = JsonEncodedText.Encode(nameof(MatchReplay.Steps));
    private static readonly JsonEncodedText FinishingOrder = JsonEncodedText.Encode(nameof(MatchReplay.FinishingOrder));
    private static readonly JsonEncodedText Place = JsonEncodedText.Encode(nameof(MatchReplay.Place));
    private static readonly JsonEncodedText CoinsChange = JsonEncodedText.Encode(nameof(MatchReplay.CoinsChange));
    private static readonly JsonEncodedText FinalBoard = JsonEncodedText.Encode(nameof(MatchReplay.FinalBoard));
    private static readonly JsonEncodedText TurnCount = JsonEncodedText.Encode(nameof(MatchReplay.TurnCount));
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode(nameof(ReplaySeat.Id));
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode(nameof(ReplaySeat.Name));
    private static readonly JsonEncodedText Avatar = JsonEncodedText.Encode(nameof(ReplaySeat.Avatar));
    private static readonly JsonEncodedText Kind = JsonEncodedText.Encode(nameof(ReplayStep.Kind));
    private static readonly JsonEncodedText Seat = JsonEncodedText.Encode(nameof(ReplayStep.Seat));
    private static readonly JsonEncodedText Value = JsonEncodedText.Encode(nameof(ReplayStep.Value));
    /// <summary>
    /// Indexed by a kind's numeric value, which gives the right name only while ReplayStepKind runs
    /// from 0 without gaps. Must stay above CommonSteps: static fields are initialized in textual
    /// order, and StepBytes needs this table and the Kind, Seat and Value names.
    /// </summary>
    private static readonly JsonEncodedText[] Kinds = [.. Enum.GetNames<ReplayStepKind>().Select(n => JsonEncodedText.Encode(n))];

    // A match keeps well over a thousand steps, and nearly all of them are one of these few: each
    // is written as its ready bytes instead of property by property.
    private const int CommonSeats = 4, CommonValues = 7;
    /// <summary>
    /// Each kind has 4 * 7 = 28 entries; values 0 to 6 cover rolls of 1 to 6, pawns 0 to 3 and the
    /// 0 of the other kinds.
    /// </summary>
    private static readonly byte[][] CommonSteps = [.. Enumerable.Range(0, Kinds.Length * CommonSeats * CommonValues).Select(StepBytes)];

    /// <summary>
    /// The output is complete only once this returns, because disposing the writer flushes its last
    /// bytes.
    /// </summary>
    public static void Write(MatchReplay replay, IBufferWriter<byte> output)
    {
        // The shape is fixed by this method, so the writer need not check it as it goes.
        using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true });
        writer.WriteStartObject();
        writer.WriteString(PlayedUtc, replay.PlayedUtc);
        // Written as a name, which the JsonStringEnumConverter in ReplayFile reads back.
        writer.WriteString(Mode, replay.Mode.ToString());
        writer.WriteBoolean(Online, replay.Online);
        writer.WriteNumber(Stake, replay.Stake);
        writer.WriteStartArray(Seats);
        foreach (var seat in replay.Seats)
        {
            writer.WriteStartObject();
            writer.WriteString(Id, seat.Id);
            writer.WriteString(Name, seat.Name);
            // A null avatar is written as JSON null, which ReplayFile accepts on reading.
            writer.WriteString(Avatar, seat.Avatar);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteNumber(LocalSeat, replay.LocalSeat);
        writer.WriteNumber(FirstSeat, replay.FirstSeat);
        writer.WriteNumber(BoardTurn, replay.BoardTurn);
        writer.WritePropertyName(Steps);
        var turns = 0;
        // A false answer means nothing was written after the property name, so the array can still
        // be started here.
        if (!TryWriteCommonSteps(writer, replay.Steps))
        {
            writer.WriteStartArray();
            foreach (var step in replay.Steps)
            {
                if (CommonStep(step) is { } bytes)
                {
                    writer.WriteRawValue(bytes, skipInputValidation: true);
                }
                else
                {
                    WriteStep(writer, step);
                }
            }
            writer.WriteEndArray();
        }
        foreach (var step in replay.Steps)
        {
            turns += step.Kind == ReplayStepKind.Turn ? 1 : 0;
        }
        WriteNumbers(writer, FinishingOrder, replay.FinishingOrder);
        writer.WriteNumber(Place, replay.Place);
        writer.WriteNumber(CoinsChange, replay.CoinsChange);
        writer.WriteStartArray(FinalBoard);
        foreach (var pawns in replay.FinalBoard)
        {
            writer.WriteStartArray();
            foreach (var cell in pawns)
            {
                writer.WriteNumberValue(cell);
            }
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        // Reading ignores this computed property, which has no setter; it is written because the
        // serializer would write it, with the same count as MatchReplay.TurnCount.
        writer.WriteNumber(TurnCount, turns);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Returns the ready bytes, or null when a part is out of range; the uint casts turn negatives
    /// into huge numbers, so one comparison checks both bounds. Kind 1, seat 2, value 5 is entry
    /// ((1 * 4) + 2) * 7 + 5 = 47.
    /// </summary>
    private static byte[]? CommonStep(ReplayStep step) =>
        (uint)step.Kind < (uint)Kinds.Length && (uint)step.Seat < CommonSeats && (uint)step.Value < CommonValues
            ? CommonSteps[(((int)step.Kind * CommonSeats) + step.Seat) * CommonValues + step.Value]
            : null;

    // The whole array as one raw value when every step is a common one, as in every real match.
    private static bool TryWriteCommonSteps(Utf8JsonWriter writer, IReadOnlyList<ReplayStep> steps)
    {
        // A common step takes at most 40 bytes; the buffer grows should one ever take more.
        var buffer = ArrayPool<byte>.Shared.Rent(2 + (steps.Count * 41));
        try
        {
            var at = 0;
            buffer[at++] = (byte)'[';
            for (var i = 0; i < steps.Count; i++)
            {
                if (CommonStep(steps[i]) is not { } bytes)
                {
                    return false;
                }
                // The 2 spare bytes are for the comma before this step and the closing bracket,
                // which is written after the loop without a check of its own.
                if (at + bytes.Length + 2 > buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, at + bytes.Length + 2));
                    buffer.AsSpan(0, at).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                if (i > 0)
                {
                    buffer[at++] = (byte)',';
                }
                bytes.CopyTo(buffer, at);
                at += bytes.Length;
            }
            buffer[at++] = (byte)']';
            // The writer copies the bytes during this call, so the rented array may go back to the
            // pool right after.
            writer.WriteRawValue(buffer.AsSpan(0, at), skipInputValidation: true);
        }
        finally
        {
            // Returns whichever array is current, also on the early false; one outgrown in the
            // loop has already gone back.
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return true;
    }

    private static void WriteStep(Utf8JsonWriter writer, ReplayStep step)
    {
        writer.WriteStartObject();
        writer.WriteString(Kind, (uint)step.Kind < (uint)Kinds.Length ? Kinds[(int)step.Kind] : JsonEncodedText.Encode(step.Kind.ToString()));
        writer.WriteNumber(Seat, step.Seat);
        writer.WriteNumber(Value, step.Value);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Undoes the index made in CommonStep: 47 gives kind 47 / 28 = 1, seat 47 / 7 % 4 = 2 and
    /// value 47 % 7 = 5. Change both together.
    /// </summary>
    private static byte[] StepBytes(int index)
    {
        var step = new ReplayStep((ReplayStepKind)(index / (CommonSeats * CommonValues)), index / CommonValues % CommonSeats, index % CommonValues);
        var output = new ArrayBufferWriter<byte>(64);
        // The block ends before the output is read, since the writer hands over its bytes only
        // when disposed.
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true }))
        {
            WriteStep(writer, step);
        }
        return output.WrittenSpan.ToArray();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, JsonEncodedText name, IReadOnlyList<int> values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
        {
            writer.WriteNumberValue(value);
        }
        writer.WriteEndArray();
    }
}
