using Dicewyn.Sim.Offline;
using Dicewyn.Sim.Online;

return args.Length > 0 && string.Equals(args[0], "offline", StringComparison.Ordinal)
    ? OfflineCommand.Run(args[1..])
    : args.Length > 0 && string.Equals(args[0], "online", StringComparison.Ordinal)
        ? OnlineCommand.Run(args[1..], Console.Out)
        : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Dicewyn.Sim offline --matches N --mode Classic|Master|Quick --players 2|4 --seed S [--log FILE] [--stats]");
    Console.Error.WriteLine("       Dicewyn.Sim " + OnlineRunOptions.Usage["usage: ".Length..]);
    return 2;
}
