using Dicewyn.Server.Hosting;

ServerOptions options;
try
{
    options = ServerOptionsParser.Parse(args);
}
catch (ArgumentException e)
{
    await Console.Error.WriteLineAsync(e.Message);
    return 2;
}

// A background server outlives the window that started it: what it prints goes to its log file, while
// the reason it could not start also reaches the launcher, which is still waiting for it then.
var launcherError = Console.Error;
ServerLogFile? logFile = null;
if (options.Background)
{
    logFile = ServerLogFile.Open(options.DataDir);
    Console.SetOut(logFile.Writer);
    Console.SetError(logFile.Writer);
}

WebApplication app;
try
{
    app = ServerStartup.Build(options, logFile is null ? null : logFile.Install);
}
catch (Exception e) when (e is InvalidOperationException or Dicewyn.Server.Storage.DataFolderInUseException)
{
    // A data folder others can read, one another server holds, or a token key that cannot be used.
    await Console.Error.WriteLineAsync(e.Message);
    if (logFile is not null)
    {
        await launcherError.WriteLineAsync(e.Message);
    }
    return 2;
}
try
{
    await app.RunAsync();
}
catch (IOException e) when (logFile is not null)
{
    // A port another program holds: the launcher says so to the player, and the log keeps it.
    await Console.Error.WriteLineAsync(e.Message);
    await launcherError.WriteLineAsync(e.Message);
    return 2;
}
return 0;
