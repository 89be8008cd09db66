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
        var (values, pauses) = Draw(diceValue, uniform, playerTime);
        var text = new StringBuilder(Length * 10);
        for (var i = 0; i < values.Count; i++)
        {
            text.Append(i > 0 ? "," : string.Empty).Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        text.Append(';');
        for (var i = 0; i < pauses.Count; i++)
        {
            text.Append(i > 0 ? "," : string.Empty).Append(pauses[i].ToString("G7", CultureInfo.InvariantCulture));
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
        var (values, delays) = Draw(diceValue, uniform, playerTime);
        var valid = true;
        foreach (var value in values)
        {
            valid &= value is >= 1 and <= 6;
        }
        Span<char> digits = stackalloc char[32];
        for (var i = 0; i < delays.Count; i++)
        {
            var delay = delays[i].TryFormat(digits, out var written, "G7", CultureInfo.InvariantCulture)
                && float.TryParse(digits[..written], NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
                ? parsed
                : float.NaN;
            valid &= float.IsFinite(delay) && delay >= 0;
            delays[i] = delay;
        }
        return valid ? (values, delays) : ([], []);
    }

    // The draws of one script, in the order both forms make them: every dice value, then every pause.
    private static (List<int> Values, List<float> Pauses) Draw(Func<int> diceValue, Func<float, float, float> uniform, float playerTime)
    {
        ArgumentNullException.ThrowIfNull(diceValue);
        ArgumentNullException.ThrowIfNull(uniform);
        var values = new List<int>(Length);
        for (var i = 0; i < Length; i++)
        {
            values.Add(diceValue());
        }
        var lower = Math.Max(playerTime / 10f, 1.5f);
        var upper = playerTime * 0.125f;
        var pauses = new List<float>(Length);
        for (var i = 0; i < Length; i++)
        {
            pauses.Add(uniform(lower, upper));
        }
        return (values, pauses);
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
