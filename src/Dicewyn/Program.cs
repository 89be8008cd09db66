using Dicewyn.Art;
using Dicewyn.Startup;

CommandLineOptions options;
try
{
    options = CommandLineParser.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"Dicewyn: {e.Message}");
    Console.Error.WriteLine(CommandLineOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLineOptions.Usage);
    return 0;
}
if (options.ArtSheetFolder is { } folder)
{
    return ArtSheetCommand.Run(folder, Console.Out);
}
return 0;
