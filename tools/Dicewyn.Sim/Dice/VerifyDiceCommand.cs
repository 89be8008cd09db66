using Dicewyn.Game.Core.Dice;

namespace Dicewyn.Sim.Dice;

/// <summary>
/// Checks the drawn dice of one match log (as a client writes it): the seed against its commitment,
/// the nonces against theirs, and every roll recomputed. Prints the verdict; exit code 0 only when
/// every roll holds.
/// </summary>
public static class VerifyDiceCommand
{
    public const string Usage = "usage: Dicewyn.Sim verify-dice --log FILE";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args is not ["--log", var path])
        {
            errors.WriteLine(Usage);
            return 2;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("Cannot read " + path + ": " + e.Message);
            return 2;
        }

        if (DiceLog.Parse(text, out var problem) is not { } log)
        {
            errors.WriteLine(path + ": " + problem);
            return 2;
        }

        var result = DiceCheck.Verify(log);
        output.WriteLine(result.Message);
        return result.Verified ? 0 : 1;
    }
}
