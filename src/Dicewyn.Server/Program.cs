using Dicewyn.Server.Hosting;
using Dicewyn.Server.Realtime;

InlineSocketWork.PreferInlineCompletions();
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
builder.UseInlineSocketWork();
try
{
    builder.AddBackend(options);
}
catch (InvalidOperationException e)
{
    // A data folder others can read, one another server holds, or a token key that cannot be used.
    await Console.Error.WriteLineAsync(e.Message);
    return 2;
}
builder.AddRoomServices(options);

var app = builder.Build();
app.HopToThreadPool();
app.MapBackend();
app.MapRoomServices();
app.AnnounceListening();
await app.RunAsync();
return 0;
