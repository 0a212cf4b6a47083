using Cloud;
using Cloud.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

// The game's online services in one process; each service keeps to its own path prefix.
var options = CloudOptions.FromArgs(args);
var builder = WebApplication.CreateSlimBuilder();
builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
builder.Logging.SetMinimumLevel(LogLevel.Warning);
var app = builder.Build();

SkinStorage.Map(app, options);

await app.StartAsync();
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
// Tests and scripts read the chosen port from this line.
Console.WriteLine($"[Cloud] Listening on {address}");
Console.WriteLine($"[Cloud] Data folder {options.DataDir}");
await app.WaitForShutdownAsync();
