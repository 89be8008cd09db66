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

WebApplication app;
try
{
    app = ServerStartup.Build(options);
}
catch (Exception e) when (e is InvalidOperationException or Dicewyn.Server.Storage.DataFolderInUseException)
{
    // A data folder others can read, one another server holds, or a token key that cannot be used.
    await Console.Error.WriteLineAsync(e.Message);
    return 2;
}
await app.RunAsync();
return 0;
