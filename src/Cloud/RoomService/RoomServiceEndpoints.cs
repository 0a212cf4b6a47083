using System.Globalization;
using System.Text.Json;
using Cloud.Deploy;

namespace Cloud.RoomService;

/// <summary>
/// The room service under <see cref="Prefix"/>: create, join, leave, connection info, the list by game name and the
/// room's status for players; the heartbeat for room servers (with their room token); maintenance and stop for
/// operators (with the operator key). Every refusal is a <see cref="ServerResponse"/> with a Portuguese message.
/// </summary>
public static class RoomServiceEndpoints
{
    public const string Prefix = "/roomservice/api";
    public const string RoomTokenHeader = "X-ROOM-TOKEN";
    public const string OperatorKeyHeader = "X-Operator-Key";

    /// <summary>How long the service waits for a room's listener to take a maintenance notice.</summary>
    public static readonly TimeSpan ListenerTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Maps the routes and adds the rooms' sweep to the reaper; the coordinator's service address is set once the service listens.</summary>
    public static RoomCoordinator Map(WebApplication app, RoomStore store, IServerDeployer deployer, ServerReaper reaper, ServiceKeys keys, CloudOptions options,
        TimeProvider clock, Action<string> log)
    {
        var rooms = new RoomCoordinator(store, deployer, options.Rooms, options.PublicHost, new HttpClient { Timeout = ListenerTimeout }, log);
        reaper.Add(rooms.SweepAsync);
        Func<string?, bool> isOperatorKey = given => ServiceKeys.Matches(given, keys.OperatorKey);
        var group = app.MapGroup(Prefix);
        group.AddEndpointFilter(async (context, next) =>
        {
            try
            {
                return await next(context);
            }
            catch (RoomRefusal refusal)
            {
                return Refuse(refusal.Status, refusal.Message, clock);
            }
        });

        // The handlers take the request, not the context: a context-only lambda would bind as a bare request delegate and drop its result.
        group.MapPost("/rooms", async (HttpRequest http) => Results.Ok(rooms.Create(await Read<CreateRoomRequest>(http))));
        group.MapPost("/rooms/join", async (HttpRequest http) => Results.Ok(rooms.Join(await Read<JoinRoomRequest>(http))));
        group.MapPost("/rooms/leave", async (HttpRequest http) =>
        {
            var request = await Read<ReleaseRoomRequest>(http);
            if (string.IsNullOrEmpty(request.RoomId)) throw RoomRefusal.BadRequest(RoomTexts.RoomIdMissing);
            // The players' count is the room server's to report; a leave only confirms the room is known.
            _ = rooms.Store.Find(request.RoomId) ?? throw RoomRefusal.NotFound();
            return Results.Ok(new ServerResponse(StatusCodes.Status200OK, RoomTexts.LeftRoom, Now(clock)));
        });
        group.MapGet("/rooms/info/{id}", (string id) =>
        {
            var room = rooms.Store.Find(id) ?? throw RoomRefusal.NotFound();
            return Results.Ok(new RoomConnectionInfo(room.Host, room.Port));
        });
        group.MapGet("/rooms/list/{gameName}", (string gameName) =>
            Results.Ok(rooms.Store.List(gameName).Select(r => new RoomInfo(r.Id, r.RoomName, r.CurrentPlayers, r.MaxPlayers, r.IsPublic)).ToList()));
        group.MapGet("/rooms/status/{id}", (string id) =>
        {
            var room = rooms.Store.Find(id) ?? throw RoomRefusal.NotFound();
            return Results.Text(JsonSerializer.Serialize(room.Status), "application/json");
        });
        group.MapPost("/rooms/heartbeat", async (HttpRequest http) =>
        {
            var beat = await Read<ServerHeartbeat>(http);
            if (string.IsNullOrEmpty(beat.RoomId)) throw RoomRefusal.BadRequest(RoomTexts.RoomIdMissing);
            rooms.Store.Heartbeat(beat.RoomId, http.Headers[RoomTokenHeader].FirstOrDefault(), beat.CurrentPlayers);
            return Results.Ok(new ServerResponse(StatusCodes.Status200OK, RoomStatus.Running, Now(clock)));
        });

        var admin = group.MapGroup("/admin/rooms/{id}");
        admin.AddEndpointFilter(async (context, next) =>
            isOperatorKey(context.HttpContext.Request.Headers[OperatorKeyHeader].FirstOrDefault())
                ? await next(context)
                : Refuse(StatusCodes.Status401Unauthorized, RoomTexts.OperatorOnly, clock));
        admin.MapPost("/maintenance", async (HttpRequest http, string id) =>
        {
            var notice = await Read<MaintenanceNotice>(http);
            bool delivered = await rooms.ForwardMaintenanceAsync(id, notice);
            return delivered
                ? Results.Ok(new ServerResponse(StatusCodes.Status200OK, RoomTexts.NoticeSent, Now(clock)))
                : Refuse(StatusCodes.Status502BadGateway, RoomTexts.ListenerUnreachable, clock);
        });
        admin.MapPost("/stop", (string id) =>
        {
            rooms.Stop(id);
            log($"[RoomService] Room {id} stopped by an operator");
            return Results.Ok(new ServerResponse(StatusCodes.Status200OK, RoomTexts.RoomStopped, Now(clock)));
        });
        return rooms;
    }

    private static IResult Refuse(int status, string message, TimeProvider clock) =>
        Results.Json(new ServerResponse(status, message, Now(clock)), statusCode: status);

    private static string Now(TimeProvider clock) => clock.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture);

    private static async Task<T> Read<T>(HttpRequest http) where T : class
    {
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(http.Body, JsonSerializerOptions.Web) ?? throw RoomRefusal.BadRequest(RoomTexts.BadBody);
        }
        catch (JsonException)
        {
            throw RoomRefusal.BadRequest(RoomTexts.BadBody);
        }
    }
}
