/*
 * Connects the backend's HTTP routes to the BackendService that Map builds at startup and returns
 * to its caller. A handler checks its key where the route needs one, reads and validates the
 * input, then calls the service or its stores and answers through BackendJson or with an empty
 * 200. Refusals are thrown as ServiceException, so a failed check ends the handler before any
 * later step changes data or writes a log line. The private helpers hold the input rules for
 * registrations and updates, while the rooms' status rules stay in BackendRoomStore.
 */
using System.Text.Json;
using Cloud.Data;
using Cloud.Deploy;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Cloud.Backend;

/// <summary>
/// The studio's backend under <see cref="Prefix"/>: the version check, deploys, room status and list, beacons and
/// the game-version record for clients; registration, updates and removal for deployed servers; the deletion of a
/// deployment by its token; the operator's data. Keys travel in headers and are compared in constant time.
/// </summary>
public static class BackendEndpoints
{
    public const string Prefix = OnlineProfile.BackendPrefix;
    public const string ClientKeyHeader = "X-Secret-Key";
    public const string ServerKeyHeader = "X-Server-Secret";
    public const string OperatorKeyHeader = "X-Operator-Key";

    /// <summary>The deletion route's path under the prefix, followed by the deployment's request id.</summary>
    public const string DeploymentPath = "/edgegap/deployments/";

    /// <summary>
    /// These limits are inclusive and count UTF-16 characters, not bytes: a name of 64 passes and
    /// one of 65 is refused. MaxTextLength covers the server id, the version and each single tag.
    /// </summary>
    public const int MaxNameLength = 64;
    public const int MaxTextLength = 64;
    public const int MaxAddressLength = 253;
    public const int MaxMetadataLength = 1024;
    public const int MaxTags = 16;

    /// <summary>Maps the routes over the service's database, and has the reaper apply the rooms' time rules every second.</summary>
    public static BackendService Map(WebApplication app, CloudDatabase database, TimeProvider clock, CloudOptions options, ServiceKeys keys,
        IServerDeployer deployer, ServerReaper reaper, Action<string> log)
    {
        // Deployed servers on this machine reach the backend where the service listens.
        string BackendUrl() => (app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "").TrimEnd('/') + Prefix;
        // A configured beacon list must hold at least one entry: only null falls back to the local
        // one, and beacons[0] below gives rooms their Fqdn.
        var beacons = options.BackendBeacons ?? BackendBeacons.Local(options.PublicHost);
        // BackendUrl is passed as a function, not a value, because the listening addresses are
        // known only once the server has started; called here, it could yield the bare Prefix.
        var backend = new BackendService(new BackendConfigStore(database), new BackendRoomStore(database, clock), beacons, deployer,
            new BackendDeployment(options.PublicHost, beacons[0].Fqdn, BackendUrl, keys.ServerKey), log);
        reaper.Add(_ => backend.Sweep());
        var group = app.MapGroup(Prefix);

        // This route and the next two ask for no key.
        group.MapGet("/server/versions/{appVersion}", (string appVersion) =>
        {
            if (appVersion.Length > BackendConfigStore.MaxVersionLength) throw ServiceException.BadRequest("The version text is too long");
            return BackendJson.Answer(backend.Config.VersionFor(appVersion));
        });
        group.MapGet("/server/game_version", () => BackendJson.Answer(backend.Config.GameVersion()));
        // Finds a stored room in any status, unlike the list below, which holds only READY rooms;
        // a deploying or failed room can therefore be followed by its id.
        group.MapGet("/server/get_server/{serverId}", (string serverId) =>
            BackendJson.Answer((backend.Rooms.Get(serverId) ?? throw ServiceException.NotFound($"The room {serverId} does not exist")).ToMatchInfo()));
        group.MapGet("/server/all_servers", (HttpContext http) =>
        {
            Require(http, ClientKeyHeader, keys.ClientKey);
            return BackendJson.Answer(backend.Rooms.Listed().Select(room => room.ToMatchInfo()).ToList());
        });
        group.MapGet("/edgegap/beacons", (HttpContext http) =>
        {
            Require(http, ClientKeyHeader, keys.ClientKey);
            return BackendJson.Answer(new BeaconsResponse(backend.Beacons.Count, backend.Beacons));
        });
        group.MapPost("/edgegap/deploy", async (HttpContext http) =>
        {
            // The key is checked before the body is read, so a call without it is refused whatever
            // it sends.
            Require(http, ClientKeyHeader, keys.ClientKey);
            var request = await BackendJson.ReadAsync<DeployRequest>(http.Request);
            var room = backend.Deploy(request);
            // "CREATING" is a fixed text, not the room's stored status; the caller follows the
            // real one through get_server with this id.
            return BackendJson.Answer(new DeployResponse("CREATING", room.Id, new DeployResult(room.Id)));
        });

        group.MapPost("/server/register", async (HttpContext http) =>
        {
            Require(http, ServerKeyHeader, keys.ServerKey);
            var request = await BackendJson.ReadAsync<RegisterRequest>(http.Request);
            string id = Text(request.ServerId, "server_id", 1, MaxTextLength);
            string name = Text(request.ServerName, "server_name", 1, MaxNameLength);
            string address = Text(request.Address, "address", 1, MaxAddressLength);
            // A port left out of the body arrives as 0 and is refused here.
            if (request.Port is < 1 or > 65535) throw ServiceException.BadRequest("port is 1 to 65535");
            // The room must already exist from a deploy: an unknown id gives 404, and a status
            // other than DEPLOYING or READY gives 409. Registering a READY room again overwrites
            // its details.
            var room = backend.Rooms.Register(id, name, address, request.Port, Metadata(request.Metadata),
                Text(request.Version, "version", 0, MaxTextLength), Tags(request.Tags));
            log($"[Backend] Room {room.Id} registered at {room.Address}:{room.Port}");
            return Results.Ok();
        });
        group.MapPost("/server/update", async (HttpContext http) =>
        {
            Require(http, ServerKeyHeader, keys.ServerKey);
            var request = await BackendJson.ReadAsync<UpdateRequest>(http.Request);
            // Each update replaces the metadata whole, so leaving it out clears it. It also renews
            // LastSeen, which must happen within SilenceLimit (30 seconds) or the sweep ends the
            // room.
            backend.Rooms.Update(Text(request.ServerId, "server_id", 1, MaxTextLength), Metadata(request.Metadata));
            return Results.Ok();
        });
        group.MapDelete("/server/remove/{serverId}", (HttpContext http, string serverId) =>
        {
            Require(http, ServerKeyHeader, keys.ServerKey);
            // Only marks the room REMOVED; the record stays, and the server may go on sending
            // updates.
            backend.Rooms.Remove(serverId);
            log($"[Backend] Room {serverId} left the list");
            return Results.Ok();
        });
        group.MapDelete(DeploymentPath + "{requestId}", (HttpContext http, string requestId) =>
        {
            // The credential is the deployment's own delete token instead of a shared key. The
            // whole Authorization value is hashed and compared, so a scheme word such as "Bearer"
            // in front would make it fail; a missing header becomes empty text, which never
            // matches.
            backend.Rooms.DeleteDeployment(requestId, http.Request.Headers.Authorization.ToString());
            log($"[Backend] Deployment {requestId} deleted");
            return Results.Ok();
        });

        group.MapGet("/admin/config", (HttpContext http) =>
        {
            Require(http, OperatorKeyHeader, keys.OperatorKey);
            return BackendJson.Answer(backend.Config.Read());
        });
        group.MapPut("/admin/config", async (HttpContext http) =>
        {
            Require(http, OperatorKeyHeader, keys.OperatorKey);
            backend.Config.Write(await BackendJson.ReadAsync<BackendConfig>(http.Request));
            log("[Backend] The operator's data was replaced");
            // Answers with what the store now reads back, not with an echo of the body.
            return BackendJson.Answer(backend.Config.Read());
        });
        return backend;
    }

    /// <summary>
    /// Must run first in a handler, since its exception is what stops the rest. The message names
    /// the header but never the expected key.
    /// </summary>
    private static void Require(HttpContext http, string header, string expected)
    {
        if (!ServiceKeys.Matches(http.Request.Headers[header].ToString(), expected))
            throw ServiceException.Unauthorized($"The call needs the right {header}");
    }

    /// <summary>
    /// Null counts as empty, so min decides whether a field is required: with min 1 a missing
    /// server_id is refused, with min 0 a missing version becomes "".
    /// </summary>
    private static string Text(string? value, string field, int min, int max)
    {
        value ??= "";
        if (value.Length < min || value.Length > max || value.Any(char.IsControl))
            throw ServiceException.BadRequest($"{field} has {min} to {max} characters, none of them a control character");
        return value;
    }

    /// <summary>The server's metadata is JSON text that clients parse: only a JSON object, or nothing, is kept.</summary>
    private static string Metadata(string? metadata)
    {
        if (string.IsNullOrEmpty(metadata)) return "";
        if (metadata.Length > MaxMetadataLength) throw ServiceException.BadRequest($"metadata has at most {MaxMetadataLength} characters");
        try
        {
            // Parsing only validates; the original text is returned unchanged, spacing included.
            // Valid JSON of another kind, such as [1], is refused by the next check.
            using var document = JsonDocument.Parse(metadata);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw ServiceException.BadRequest("metadata is the text of a JSON object");
        }
        catch (JsonException)
        {
            throw ServiceException.BadRequest("metadata is the text of a JSON object");
        }
        return metadata;
    }

    /// <summary>
    /// A missing list becomes an empty one. The null test comes before the length because a JSON
    /// array may hold null despite the declared element type.
    /// </summary>
    internal static IReadOnlyList<string> Tags(List<string>? tags)
    {
        tags ??= [];
        if (tags.Count > MaxTags || tags.Any(tag => tag is null || tag.Length is 0 or > MaxTextLength || tag.Contains(',') || tag.Any(char.IsControl)))
            throw ServiceException.BadRequest($"tags are at most {MaxTags} texts of 1 to {MaxTextLength} characters without commas");
        return tags;
    }
}
