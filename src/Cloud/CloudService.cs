using System.Text.Json;
using Cloud.Auth;
using Cloud.Backend;
using Cloud.Data;
using Cloud.Deploy;
using Cloud.Lobbies;
using Cloud.Relays;
using Cloud.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.WebUtilities;
using Relay;

namespace Cloud;

/// <summary>
/// The game's online services in one process, each under its own path prefix: skin storage, sign-in, lobbies and
/// relay allocations, with the UDP relay running beside them. Every refusal answers the error body.
/// </summary>
public sealed class CloudService : IAsyncDisposable
{
    public const string SqliteFileName = "cloud.db";

    /// <summary>Bodies beyond this are refused before they are read.</summary>
    public const long MaxBodyBytes = 64 * 1024;

    private readonly WebApplication app;
    private readonly CloudDatabase database;
    private readonly RelayRunner relay;

    private readonly bool ownsDeployer;

    private CloudService(WebApplication app, CloudDatabase database, RelayRunner relay, ServiceParts parts, bool ownsDeployer)
    {
        this.app = app;
        this.database = database;
        this.relay = relay;
        Keys = parts.Keys;
        Deployer = parts.Deployer;
        Reaper = parts.Reaper;
        this.ownsDeployer = ownsDeployer;
    }

    /// <summary>The service's address, once started.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The relay players are sent to.</summary>
    public RelayRunner Relay => relay;

    public CloudDatabase Database => database;

    /// <summary>The service's keys (never logged).</summary>
    public ServiceKeys Keys { get; }

    /// <summary>Starts the dedicated servers of deployed rooms.</summary>
    public IServerDeployer Deployer { get; }

    /// <summary>Runs the stores' sweeps once a second.</summary>
    public ServerReaper Reaper { get; }

    /// <summary>Opens the database (migrating it), starts the relay and the HTTP service and writes the local profile.</summary>
    /// <param name="log">Where the service's own lines go (the console by default); none carries a token, password or credential.</param>
    /// <param name="deployer">Starts deployed servers; null: a <see cref="LocalProcessDeployer"/> the service owns (and disposes). One given stays the caller's.</param>
    public static async Task<CloudService> StartAsync(CloudOptions options, TimeProvider? clock = null, Action<string>? log = null, IServerDeployer? deployer = null)
    {
        clock ??= TimeProvider.System;
        log ??= Console.WriteLine;
        Directory.CreateDirectory(options.DataDir);
        var database = options.Postgres is { } connectionString
            ? CloudDatabase.OpenPostgres(connectionString)
            : CloudDatabase.OpenSqlite(Path.Combine(options.DataDir, SqliteFileName));
        int version = Schema.Migrate(database);
        log($"[Cloud] Database {database.Description} at schema version {version}");
        var keys = ServiceKeys.Resolve(options);
        bool ownsDeployer = deployer is null;
        if (deployer is null)
        {
            var local = new LocalProcessDeployer(options, database, clock, log);
            log($"[Cloud] Deployed servers run {local.GameBuild ?? "no game build (none found)"}, at most {options.MaxServers}, reached at {options.PublicHost}");
            deployer = local;
        }
        var reaper = new ServerReaper(clock, log);
        var parts = new ServiceParts(keys, deployer, reaper);

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxBodyBytes);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var relay = new RelayRunner(options, RelayKey.Resolve(options.RelayKey, options.DataDir), clock, log);
        builder.Services.AddSingleton<IHostedService>(relay);
        var app = builder.Build();

        app.Use(WriteRefusals);
        app.UseStatusCodePages(WriteBodylessError);
        var auth = new AuthStore(database, clock);
        SkinStorage.Map(app, options);
        AuthEndpoints.Map(app, auth, log);
        LobbyEndpoints.Map(app, auth, new LobbyStore(database, clock), log);
        RelayEndpoints.Map(app, auth, new RelayStore(database, clock), relay, options, clock, log);
        BackendEndpoints.Map(app, database, clock, options, keys, deployer, reaper, log);

        await app.StartAsync();
        var service = new CloudService(app, database, relay, parts, ownsDeployer)
        {
            Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "",
        };
        reaper.Start();
        OnlineProfile.For(service.Url, relay.Host, relay.Port, keys).Write(options.DataDir);
        return service;
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await Reaper.DisposeAsync();
        if (ownsDeployer) await Deployer.DisposeAsync();
        database.Dispose();
    }

    /// <summary>What the routes of the deploying services share: keys, deployer and reaper.</summary>
    private sealed record ServiceParts(ServiceKeys Keys, IServerDeployer Deployer, ServerReaper Reaper);

    private static async Task WriteRefusals(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (ServiceException e) when (!context.Response.HasStarted)
        {
            await WriteError(context, e.Status, e.Code, e.Message);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await WriteError(context, e.StatusCode, "BadRequest", e.Message);
        }
        catch (JsonException) when (!context.Response.HasStarted)
        {
            await WriteError(context, StatusCodes.Status400BadRequest, "BadRequest", "The body is not valid JSON");
        }
    }

    private static Task WriteBodylessError(StatusCodeContext status)
    {
        int code = status.HttpContext.Response.StatusCode;
        string name = code switch
        {
            401 => "Unauthorized",
            403 => "Forbidden",
            404 => "NotFound",
            409 => "Conflict",
            429 => "TooManyRequests",
            _ => "BadRequest",
        };
        return WriteError(status.HttpContext, code, name, ReasonPhrases.GetReasonPhrase(code));
    }

    private static Task WriteError(HttpContext context, int status, string code, string detail)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorBody(status, code, detail));
    }
}
