/*
 * Maps the lobby HTTP routes onto LobbyStore, with the authenticated caller passed as the acting
 * player. The handlers check little more than the shape of a request; limits, membership and host
 * rights are checked in the store, and both sides refuse by throwing ServiceException. The query
 * route does the most here: it reduces the filter and order terms to a list of name fragments and
 * one direction before it calls the store.
 */
using Cloud.Auth;

namespace Cloud.Lobbies;

/// <summary>
/// A null Name becomes an empty string, which the store refuses, as it does a MaxPlayers of 0. Null
/// Data means no entries.
/// </summary>
public sealed record CreateLobbyRequest(string? Name, int MaxPlayers, bool IsPrivate, Dictionary<string, LobbyDataValue>? Data);

public sealed record QueryFilter(string? Field, string? Op, string? Value);

public sealed record QueryOrder(string? Field, bool Asc);

/// <summary>
/// Every part may be left out: a null Count becomes 10 and null lists count as empty.
/// </summary>
public sealed record QueryRequest(int? Count, List<QueryFilter>? Filters, List<QueryOrder>? Order);

public sealed record QueryResponse(IReadOnlyList<Lobby> Results);

/// <summary>The lobby service under /lobby/v1.</summary>
public static class LobbyEndpoints
{
    private const int DefaultQueryCount = 10;
    /// <summary>
    /// Applies to filters and orders separately, so 8 of each still pass.
    /// </summary>
    private const int MaxQueryTerms = 8;

    public static void Map(WebApplication app, AuthStore auth, LobbyStore store, Action<string> log)
    {
        var group = app.MapGroup("/lobby/v1").RequireToken(auth);
        group.MapPost("/lobbies", (HttpContext http, CreateLobbyRequest? request) =>
        {
            if (request is null) throw ServiceException.BadRequest("The lobby needs a body");
            var lobby = store.Create(http.Caller(), request.Name ?? "", request.MaxPlayers, request.IsPrivate, request.Data);
            log($"[Cloud] Lobby {lobby.Id} created by {lobby.HostId} for {lobby.MaxPlayers} players{(lobby.IsPrivate ? " (private)" : "")}");
            return Results.Ok(lobby);
        });
        group.MapGet("/lobbies/{id}", (HttpContext http, string id) => Results.Ok(store.Get(id, http.Caller())));
        group.MapPost("/lobbies/{id}/join", (HttpContext http, string id) => Results.Ok(store.Join(id, http.Caller())));
        group.MapDelete("/lobbies/{id}/players/{playerId}", (HttpContext http, string id, string playerId) =>
        {
            store.RemovePlayer(id, http.Caller(), playerId);
            return Results.NoContent();
        });
        // The host must call this more often than every 30 seconds, or the lobby expires.
        group.MapPost("/lobbies/{id}/heartbeat", (HttpContext http, string id) =>
        {
            store.Heartbeat(id, http.Caller());
            return Results.NoContent();
        });
        group.MapPost("/lobbies/query", (HttpContext http, QueryRequest? request) =>
        {
            var filters = request?.Filters ?? [];
            var order = request?.Order ?? [];
            if (filters.Count > MaxQueryTerms || order.Count > MaxQueryTerms) throw ServiceException.BadRequest("Too many filters or orders");
            var names = new List<string>();
            foreach (var filter in filters)
            {
                if (!Is(filter.Field, "name") || !Is(filter.Op, "contains"))
                    throw ServiceException.BadRequest($"Unknown filter '{filter.Field} {filter.Op}'; lobbies filter by name contains");
                // An empty value passes and matches every name.
                if (filter.Value is null || filter.Value.Length > LobbyStore.MaxNameLength) throw ServiceException.BadRequest("A name filter needs a value of at most 64 characters");
                names.Add(filter.Value);
            }
            // Without an order term the newest lobbies come first. With several terms the last one
            // decides: ascending followed by descending gives descending.
            bool ascending = false;
            foreach (var term in order)
            {
                if (!Is(term.Field, "created")) throw ServiceException.BadRequest($"Unknown order '{term.Field}'; lobbies order by created");
                ascending = term.Asc;
            }
            return Results.Ok(new QueryResponse(store.Query(http.Caller(), request?.Count ?? DefaultQueryCount, names, ascending)));
        });
    }

    private static bool Is(string? given, string expected) => string.Equals(given, expected, StringComparison.OrdinalIgnoreCase);
}
