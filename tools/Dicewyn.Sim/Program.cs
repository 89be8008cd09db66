/*
 * Dispatches the first argument to a subcommand, passes it the remaining arguments, and exits with
 * the code it returns.
 */
using Dicewyn.Sim.Dice;
using Dicewyn.Sim.Offline;
using Dicewyn.Sim.Online;

// Matching is case-sensitive, so "Offline" prints the usage text and exits with 2, as does an
// empty command line.
return args.Length > 0 && string.Equals(args[0], "offline", StringComparison.Ordinal)
    ? OfflineCommand.Run(args[1..])
    : args.Length > 0 && string.Equals(args[0], "online", StringComparison.Ordinal)
        ? OnlineCommand.Run(args[1..], Console.Out)
        : args.Length > 0 && string.Equals(args[0], "verify-dice", StringComparison.Ordinal)
            ? VerifyDiceCommand.Run(args[1..], Console.Out, Console.Error)
            : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Dicewyn.Sim offline --matches N --mode Classic|Master|Quick --players 2|4 --seed S [--log FILE] [--stats]");
    // The slice cuts seven characters, so the shared text must keep its "usage: " prefix.
    Console.Error.WriteLine("       Dicewyn.Sim " + OnlineRunOptions.Usage["usage: ".Length..]);
    Console.Error.WriteLine("       Dicewyn.Sim " + VerifyDiceCommand.Usage["usage: ".Length..]);
    return 2;
}
