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

var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
builder.AddBackend(options);

var app = builder.Build();
app.MapBackend();
app.AnnounceListening();
await app.RunAsync();
return 0;
