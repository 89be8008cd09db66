/*
 * Runs the dice log verifier in-process against files in a temporary folder and compares its exit
 * code, output and error text. HonestLog builds a log whose rolls follow from its own seed and
 * nonce. The test then alters one roll, feeds an unreadable file, names a missing one and passes
 * no arguments, each through Run.
 */
using System.Globalization;
using System.Security.Cryptography;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Sim.Dice;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

public sealed class VerifyDiceCommandTests
{
    private static string HonestLog(out int thirdRoll)
    {
        var seed = RandomNumberGenerator.GetBytes(32);
        var nonce = RandomNumberGenerator.GetBytes(32);
        var log = new DiceLog
        {
            Commitment = Convert.ToHexStringLower(SHA256.HashData(seed)),
            Seed = Convert.ToHexStringLower(seed),
            Nonces = "1:" + Convert.ToHexStringLower(SHA256.HashData(nonce)) + ":" + Convert.ToHexStringLower(nonce),
        };
        // Roll numbers count from 1 while the list counts from 0, so Rolls[2] below is the roll
        // the log calls 3.
        for (var k = 1; k <= 10; k++)
        {
            log.Add(1, 0, DiceCheck.Roll(seed, nonce, k));
        }
        thirdRoll = log.Rolls[2].Value;
        return log.ToText();
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var errors = new StringWriter(CultureInfo.InvariantCulture);
        var code = VerifyDiceCommand.Run(args, output, errors);
        return (code, output.ToString().Trim(), errors.ToString().Trim());
    }

    [Fact]
    public void The_command_verifies_a_log_names_a_changed_roll_and_says_why_it_cannot_read_one()
    {
        var folder = Directory.CreateTempSubdirectory("dicewyn-dice");
        try
        {
            var honest = Path.Combine(folder.FullName, "honest.dice");
            File.WriteAllText(honest, HonestLog(out var third));
            Assert.Equal((0, "All 10 rolls verified", ""), Run("--log", honest));

            var changed = Path.Combine(folder.FullName, "changed.dice");
            // Gives another face that is still within 1 to 6: 3 becomes 4 and 6 wraps to 1.
            var other = third % 6 + 1;
            // If the pattern matched nothing, the file would stay honest and the next assertion
            // would fail on exit code 0.
            File.WriteAllText(changed, File.ReadAllText(honest).Replace($"roll 3 1 0 {third}\n", $"roll 3 1 0 {other}\n", StringComparison.Ordinal));
            Assert.Equal((1, $"Roll 3 differs: shown {other}, drawn {third}", ""), Run("--log", changed));

            var garbage = Path.Combine(folder.FullName, "garbage.dice");
            File.WriteAllText(garbage, "seed 00\nnot a line\n");
            Assert.Equal((2, "", garbage + ": Line 2 is not a line of a dice log"), Run("--log", garbage));

            Assert.Equal(2, Run("--log", Path.Combine(folder.FullName, "missing.dice")).Code);
            Assert.Equal((2, "", VerifyDiceCommand.Usage), Run());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
