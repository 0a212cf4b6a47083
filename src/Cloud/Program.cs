using Cloud;
using Cloud.Relays;
using Relay;

CloudOptions options;
try
{
    options = CloudOptions.FromArgs(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"[Cloud] {e.Message}");
    return 2;
}

if (options.RelayOnly)
{
    // The relay on its own: the same key as the service (setting or the data folder's key file).
    using var relay = RelayRunner.StartRelay(options, RelayKey.Resolve(options.RelayKey, options.DataDir), TimeProvider.System, Console.WriteLine);
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.TrySetResult();
    };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
    await stop.Task;
    return 0;
}

CloudService service;
try
{
    service = await CloudService.StartAsync(options);
}
catch (System.Data.Common.DbException e)
{
    // The message names what failed (host, user, file), never the connection string's password.
    Console.Error.WriteLine($"[Cloud] The database could not be opened: {e.Message}");
    return 1;
}
catch (InvalidDataException e)
{
    // An unreadable key file is never replaced: servers and players may hold its keys.
    Console.Error.WriteLine($"[Cloud] {e.Message}");
    return 1;
}
await using var running = service;
// Tests and scripts read the chosen port from this line.
Console.WriteLine($"[Cloud] Listening on {service.Url}");
Console.WriteLine($"[Cloud] Data folder {options.DataDir}");
await service.WaitForShutdownAsync();
return 0;
