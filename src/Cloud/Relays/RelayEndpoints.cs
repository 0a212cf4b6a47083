/*
 * Serves the HTTP side of relayed play: a host creates an allocation, asks for its join code, and
 * another player trades that code for the same allocation. RelayStore keeps the allocations and
 * decides who may do what, while RelayRunner supplies the address and the signing key. Both the
 * host's and the joiner's answers carry a credential signed here, so the relay can check it with
 * the shared key.
 */
using Cloud.Auth;
using Relay;

namespace Cloud.Relays;

public sealed record AllocationRequest(int MaxConnections);

public sealed record RelayEndpoint(string ConnectionType, string Host, int Port);

public sealed record AllocationResponse(string AllocationId, IReadOnlyList<RelayEndpoint> ServerEndpoints, string HostCredential);

public sealed record JoinCodeResponse(string JoinCode);

public sealed record JoinRequest(string? JoinCode);

public sealed record JoinResponse(string AllocationId, IReadOnlyList<RelayEndpoint> ServerEndpoints, string Credential);

/// <summary>
/// The relay service under /relay/v1: allocations, join codes and joins, each answered with the relay's endpoints
/// and a credential signed for that allocation. Only "udp" is offered.
/// </summary>
public static class RelayEndpoints
{
    /// <summary>How long a credential may wait before it registers with the relay.</summary>
    public static readonly TimeSpan CredentialLife = TimeSpan.FromMinutes(10);

    private const int MaxJoinCodeLength = 32;

    public static void Map(WebApplication app, AuthStore auth, RelayStore store, RelayRunner relay, CloudOptions options, TimeProvider clock, Action<string> log)
    {
        var group = app.MapGroup("/relay/v1").RequireToken(auth);
        // Built anew for each answer, because the relay's port is read from the running relay.
        // With WithholdUdp set the list is empty, yet the credential is still signed.
        IReadOnlyList<RelayEndpoint> Endpoints() => options.WithholdUdp ? [] : [new RelayEndpoint("udp", relay.Host, relay.Port)];
        string Sign(RelayAllocation allocation, RelayRole role, string connectionId) => RelayCredential.Sign(relay.Key,
            new RelayGrant(allocation.Id, role, connectionId, allocation.MaxConnections, clock.GetUtcNow() + CredentialLife));

        group.MapPost("/allocations", (HttpContext http, AllocationRequest? request) =>
        {
            // The nullable parameter lets a request without a body get this far and be refused
            // with a message.
            if (request is null) throw ServiceException.BadRequest("The allocation needs a body");
            var allocation = store.Create(http.Caller(), request.MaxConnections);
            log($"[Cloud] Relay allocation {allocation.Id} for {allocation.MaxConnections} connections by {allocation.OwnerId}");
            return Results.Ok(new AllocationResponse(allocation.Id, Endpoints(), Sign(allocation, RelayRole.Host, "host")));
        });
        group.MapPost("/allocations/{allocationId}/joincode", (HttpContext http, string allocationId) =>
            Results.Ok(new JoinCodeResponse(store.JoinCode(allocationId, http.Caller()))));
        group.MapPost("/joins", (HttpContext http, JoinRequest? request) =>
        {
            // Checked before the store is asked, so a blank or overlong code does not count as a
            // failed attempt.
            if (string.IsNullOrWhiteSpace(request?.JoinCode) || request.JoinCode.Length > MaxJoinCodeLength)
                throw ServiceException.BadRequest("The join needs a join code");
            var allocation = store.Join(request.JoinCode, http.Caller());
            log($"[Cloud] Player {http.Caller()} joins relay allocation {allocation.Id}");
            // A fresh random connection id for each join keeps joiners apart; the host's id is the
            // fixed "host".
            return Results.Ok(new JoinResponse(allocation.Id, Endpoints(), Sign(allocation, RelayRole.Client, AuthStore.RandomText(9))));
        });
    }
}
