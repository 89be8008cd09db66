using Dicewyn.Art;
using Dicewyn.Online;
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
    return await ArtSheetCommand.RunAsync(folder, Console.Out);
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
// Online play needs a server: the one at --server, or, when that address is local, the background
// server of the data folder, found or started; it outlives this window while others play on it.
var profileFolder = Dicewyn.Engine.UserDataFolder.ForProfile(options.Profile);
var online = await OnlineStartup.ResolveAsync(options.Server, options.Offline, OnlineWiring.ServerDataFolder(profileFolder), options.ServerIdleStop, options.LocalSocialNetwork);
Console.WriteLine("Dicewyn: " + online.Message);
using (online.Lease)
{
    var playing = online.Server is null ? options with { Offline = true } : options;
    var window = new WindowHost(playing, script, (world, folder) => OnlineWiring.Install(world, online.Server, folder, options.LocalSocialNetwork));
    var exitCode = window.Run();
    await window.FinishAsync();
    return exitCode;
}
