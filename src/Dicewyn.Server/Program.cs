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

await ServerStartup.Build(options).RunAsync();
return 0;
