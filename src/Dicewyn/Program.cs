using Dicewyn.Art;
using Dicewyn.Scripting;
using Dicewyn.Startup;
using Dicewyn.Window;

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
IReadOnlyList<ScriptCommand>? script = null;
if (options.ScriptFile is { } file)
{
    try
    {
        script = ScriptParser.Parse(File.ReadAllText(file));
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Dicewyn: cannot read the script {file}: {e.Message}");
        return 2;
    }
    catch (ScriptParseException e)
    {
        Console.Error.WriteLine($"Dicewyn: {file}: {e.Message}");
        return 2;
    }
}
var host = new WindowHost(options, script);
return host.Run();
