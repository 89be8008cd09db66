/*
 * Turns the observer calls of one match into lines of JSON on a stream the caller owns. Each event
 * opens an object, adds its fields and finishes in End, which pushes the line out and readies the
 * writer for the next. As nothing is kept between events, a log cut short by a failed match still
 * holds whole lines up to that point.
 */
using System.Text.Json;
using Dicewyn.Game.Core;

namespace Dicewyn.Sim.Offline;

/// <summary>Writes what happens in a match as one JSON object per line.</summary>
internal sealed class MatchLog(Stream output, int seed) : IMatchObserver, IDisposable
{
    /// <summary>
    /// Validation is off, so the writer does not object to an unbalanced object or array; every
    /// start written here has to be matched by its end.
    /// </summary>
    private readonly Utf8JsonWriter writer = new(output, new JsonWriterOptions { SkipValidation = true });
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public void MatchStarted(MatchStart start)
    {
        writer.WriteStartObject();
        writer.WriteString("t", "match");
        writer.WriteNumber("seed", seed);
        writer.WriteString("mode", start.Mode.ToString());
        writer.WriteNumber("players", start.SeatIds.Count);
        writer.WriteNumber("first", start.First);
        writer.WriteStartArray("seats");
        for (var i = 0; i < start.SeatIds.Count; i++)
        {
            writer.WriteStartObject();
            writer.WriteString("id", start.SeatIds[i]);
            writer.WriteBoolean("bot", start.SeatBots[i]);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("paths");
        foreach (var path in start.Paths)
        {
            writer.WriteStartArray();
            foreach (var cell in path)
            {
                writer.WriteNumberValue(cell);
            }
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("protected");
        foreach (var cell in start.ProtectedCells)
        {
            writer.WriteNumberValue(cell);
        }
        writer.WriteEndArray();
        End();
    }

    /// <summary>
    /// Rolled(2, 6) becomes {"t":"roll","seat":2,"value":6}.
    /// </summary>
    public void Rolled(int seat, int value)
    {
        Begin("roll");
        writer.WriteNumber("seat", seat);
        writer.WriteNumber("value", value);
        End();
    }

    public void Moved(int seat, int pawn, int from, int to)
    {
        Begin("move");
        writer.WriteNumber("seat", seat);
        writer.WriteNumber("pawn", pawn);
        writer.WriteNumber("from", from);
        writer.WriteNumber("to", to);
        End();
    }

    public void Captured(int seat, int pawn)
    {
        Begin("capture");
        writer.WriteNumber("seat", seat);
        writer.WriteNumber("pawn", pawn);
        End();
    }

    public void TurnPassed(int seat)
    {
        Begin("turn");
        writer.WriteNumber("seat", seat);
        End();
    }

    public void Finished(int seat, int place)
    {
        Begin("finish");
        writer.WriteNumber("seat", seat);
        writer.WriteNumber("place", place);
        End();
    }

    public void Ended(MatchEnd end)
    {
        Begin("end");
        writer.WriteStartArray("order");
        foreach (var seat in end.Order)
        {
            writer.WriteNumberValue(seat);
        }
        writer.WriteEndArray();
        writer.WriteNumber("firstPrize", end.FirstPrize);
        writer.WriteNumber("secondPrize", end.SecondPrize);
        writer.WriteNumber("coinsBefore", end.CoinsBefore);
        writer.WriteNumber("coinsAfter", end.CoinsAfter);
        End();
    }

    /// <summary>
    /// Disposing the writer leaves the stream open, which lets OfflineCommand append the next match
    /// to the same file.
    /// </summary>
    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }

    private void Begin(string type)
    {
        writer.WriteStartObject();
        writer.WriteString("t", type);
    }

    private void End()
    {
        // The order matters: the flush moves the object out of the writer's buffer before the line
        // break goes straight to the stream, or the break would land ahead of its object. The
        // reset then makes the next object a new root; without it the writer would put a comma
        // before it.
        writer.WriteEndObject();
        writer.Flush();
        output.Write(NewLine);
        writer.Reset(output);
    }
}
