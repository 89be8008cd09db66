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
builder.AddBackend(options);
builder.AddRoomServices(options);

var app = builder.Build();
app.HopToThreadPool();
app.MapBackend();
app.MapRoomServices();
app.AnnounceListening();
await app.RunAsync();
return 0;
