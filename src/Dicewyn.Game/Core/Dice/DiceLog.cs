using System.Globalization;
using System.Text;

namespace Dicewyn.Game.Core.Dice;

/// <summary>
/// What a client saw of a match's drawn dice: the seed's commitment, the nonces the rolls use, the seed
/// once revealed, and every roll in order. As text, one item a line ("commitment HEX", "nonces TEXT",
/// "seed HEX", "roll NUMBER ACTOR SEAT VALUE"), for a match log that the simulator can check.
/// </summary>
public sealed class DiceLog
{
    private readonly List<DrawnRoll> rolls = [];

    public string? Commitment { get; set; }

    /// <summary>"actor:commitment:nonce" joined by ',', as the room published them.</summary>
    public string? Nonces { get; set; }

    public string? Seed { get; set; }

    public IReadOnlyList<DrawnRoll> Rolls => rolls;

    public void Add(int actor, int seat, int value) => rolls.Add(new DrawnRoll(rolls.Count + 1, actor, seat, value));

    /// <summary>Replaces roll <paramref name="number"/>; for checking that a changed log is caught.</summary>
    public void Replace(int number, int value) => rolls[number - 1] = rolls[number - 1] with { Value = value };

    public void Clear()
    {
        rolls.Clear();
        Commitment = null;
        Nonces = null;
        Seed = null;
    }

    public string ToText()
    {
        var text = new StringBuilder();
        Line(text, "commitment", Commitment);
        Line(text, "nonces", Nonces);
        Line(text, "seed", Seed);
        foreach (var roll in rolls)
        {
            text.Append(CultureInfo.InvariantCulture, $"roll {roll.Number} {roll.Actor} {roll.Seat} {roll.Value}\n");
        }
        return text.ToString();
    }

    /// <summary>Reads a log written by <see cref="ToText"/>; null with the reason when a line is not one of its lines.</summary>
    public static DiceLog? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        var log = new DiceLog();
        problem = null;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts)
            {
                case ["commitment", var c]:
                    log.Commitment = c;
                    break;
                case ["nonces", var n]:
                    log.Nonces = n;
                    break;
                case ["seed", var s]:
                    log.Seed = s;
                    break;
                case ["roll", var number, var actor, var seat, var value]
                    when Number(number) == log.rolls.Count + 1 && Number(actor) is { } a && Number(seat) is { } st && Number(value) is { } v:
                    log.Add(a, st, v);
                    break;
                default:
                    problem = string.Create(CultureInfo.InvariantCulture, $"Line {lineNumber} is not a line of a dice log");
                    return null;
            }
        }
        return log;
    }

    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static void Line(StringBuilder text, string name, string? value)
    {
        if (value is not null)
        {
            text.Append(name).Append(' ').Append(value).Append('\n');
        }
    }
}
