using Dicewyn.Sim.Offline;

return args.Length > 0 && string.Equals(args[0], "offline", StringComparison.Ordinal)
    ? OfflineCommand.Run(args[1..])
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: Dicewyn.Sim offline --matches N --mode Classic|Master|Quick --players 2|4 --seed S [--log FILE] [--stats]");
    return 2;
}
