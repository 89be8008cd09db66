using System.Globalization;
using System.Text;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>
/// The shared script that every client of a room plays its bots from: 100 dice values and 100
/// pauses, as the text "v,v,...;p,p,...".
/// </summary>
public static class BotScript
{
    public const int Length = 100;

    /// <summary>A new random script.</summary>
    /// <param name="diceValue">Draws a uniform integer from 1 to 6.</param>
    /// <param name="uniform">Draws a uniform number between the two bounds, both included.</param>
    /// <param name="playerTime">Length of the turn clock in seconds.</param>
    public static string generateBotMoves(Func<int> diceValue, Func<float, float, float> uniform, float playerTime)
    {
        ArgumentNullException.ThrowIfNull(diceValue);
        ArgumentNullException.ThrowIfNull(uniform);
        var text = new StringBuilder(Length * 10);
        text.Append(diceValue().ToString(CultureInfo.InvariantCulture));
        for (var i = 1; i < Length; i++)
        {
            text.Append(',').Append(diceValue().ToString(CultureInfo.InvariantCulture));
        }
        text.Append(';');
        var lower = Math.Max(playerTime / 10f, 1.5f);
        var upper = playerTime * 0.125f;
        for (var i = 0; i < Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append(uniform(lower, upper).ToString("G7", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// A new random script as the lists a manager plays its bots from, for a match no other client
    /// shares: the same draws and the same values as <see cref="extractBotMoves"/> reading the text of
    /// <see cref="generateBotMoves"/> (each pause rounded through its text form), both empty where
    /// that text would not read.
    /// </summary>
    public static (List<int> Values, List<float> Delays) drawBotMoves(Func<int> diceValue, Func<float, float, float> uniform, float playerTime)
    {
        ArgumentNullException.ThrowIfNull(diceValue);
        ArgumentNullException.ThrowIfNull(uniform);
        var values = new List<int>(Length);
        var valid = true;
        for (var i = 0; i < Length; i++)
        {
            var value = diceValue();
            valid &= value is >= 1 and <= 6;
            values.Add(value);
        }
        var lower = Math.Max(playerTime / 10f, 1.5f);
        var upper = playerTime * 0.125f;
        var delays = new List<float>(Length);
        Span<char> digits = stackalloc char[32];
        for (var i = 0; i < Length; i++)
        {
            var drawn = uniform(lower, upper);
            var delay = drawn.TryFormat(digits, out var written, "G7", CultureInfo.InvariantCulture)
                && float.TryParse(digits[..written], NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
                ? parsed
                : float.NaN;
            valid &= float.IsFinite(delay) && delay >= 0;
            delays.Add(delay);
        }
        return valid ? (values, delays) : ([], []);
    }

    /// <summary>Replaces the bot dice values and pauses of <paramref name="manager"/> by the script's.</summary>
    /// <returns>False, leaving both lists empty, when the text is not a script.</returns>
    public static bool extractBotMoves(string script, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.botDiceValues = [];
        manager.botDelays = [];
        var parts = (script ?? string.Empty).Split(';');
        if (parts.Length != 2)
        {
            return false;
        }
        var values = new List<int>();
        foreach (var piece in parts[0].Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value is < 1 or > 6)
            {
                return false;
            }
            values.Add(value);
        }
        var delays = new List<float>();
        foreach (var piece in parts[1].Split(','))
        {
            if (!float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var delay) || !float.IsFinite(delay) || delay < 0)
            {
                return false;
            }
            delays.Add(delay);
        }
        if (values.Count == 0 || values.Count != delays.Count)
        {
            return false;
        }
        manager.botDiceValues = values;
        manager.botDelays = delays;
        return true;
    }
}
