using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Kits.CloudServices;

/// <summary>
/// The game's client of our cloud services over HTTP: anonymous sign-in, lobbies and relay allocations. Every call
/// is bounded by <see cref="CallTimeout"/>; an error answer, a time-out or a refused connection fails the task with
/// the exception kind of the call's service (<see cref="AuthenticationServiceException"/>,
/// <see cref="LobbyServiceException"/>, <see cref="RelayServiceException"/>). The calls do not capture the caller's
/// context themselves, so an <c>await</c> on the main thread resumes there. Nothing here logs; tokens stay inside.
/// </summary>
public sealed class CloudServicesClient : IDisposable
{
    /// <summary>The bound of one call when none is given.</summary>
    public static readonly TimeSpan DefaultCallTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;
    private readonly Func<DateTime> utcNow;
    private string? idToken;
    private DateTime tokenExpiry;

    /// <param name="serviceUrl">The service's base address (see <see cref="CloudServiceAddress"/>).</param>
    /// <param name="callTimeout">The bound of each call; <see cref="DefaultCallTimeout"/> when null.</param>
    /// <param name="utcNow">The clock the token's expiry is judged on; the system's when null.</param>
    public CloudServicesClient(Uri serviceUrl, TimeSpan? callTimeout = null, Func<DateTime>? utcNow = null)
    {
        ServiceUrl = serviceUrl;
        CallTimeout = callTimeout ?? DefaultCallTimeout;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        http = new HttpClient { BaseAddress = serviceUrl, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri ServiceUrl { get; }

    /// <summary>How long one call may take before it fails as unreachable.</summary>
    public TimeSpan CallTimeout { get; }

    /// <summary>The signed-in player's stable id, or null before the first sign-in.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>True while the bearer token of the last sign-in has not expired (with a minute to spare).</summary>
    public bool IsSignedIn => idToken is not null && utcNow() < tokenExpiry;

    /// <summary>
    /// Signs in anonymously: a known <paramref name="sessionToken"/> gives back the same player, none makes a new one.
    /// Keep the returned session token for the next run; never log it.
    /// </summary>
    public async Task<SignInResult> SignInAnonymouslyAsync(string? sessionToken, CancellationToken cancel = default)
    {
        var result = await Send<SignInResult>(HttpMethod.Post, "auth/v1/anonymous", new SignInRequest(sessionToken), cancel, authorize: false).ConfigureAwait(false)
            ?? throw Failure("auth/v1/anonymous", 200, "BadRequest", "the sign-in answer was empty", null);
        if (string.IsNullOrEmpty(result.PlayerId) || string.IsNullOrEmpty(result.IdToken))
            throw Failure("auth/v1/anonymous", 200, "BadRequest", "the sign-in answer carried no player or token", null);
        idToken = result.IdToken;
        // A minute early, so a call never leaves with a token that expires on the way.
        tokenExpiry = utcNow().AddSeconds(Math.Max(0, result.ExpiresIn - 60));
        PlayerId = result.PlayerId;
        return result;
    }

    /// <summary>Creates a lobby whose host and first player is the caller.</summary>
    public Task<Lobby> CreateLobbyAsync(string name, int maxPlayers, bool isPrivate, IReadOnlyDictionary<string, DataObject> data, CancellationToken cancel = default) =>
        SendLobby(HttpMethod.Post, "lobby/v1/lobbies", new CreateLobbyRequest(name, maxPlayers, isPrivate, new Dictionary<string, DataObject>(data)), cancel);

    /// <summary>The current record of a lobby; fails with "NotFound" when it is gone.</summary>
    public Task<Lobby> GetLobbyAsync(string lobbyId, CancellationToken cancel = default) =>
        SendLobby(HttpMethod.Get, $"lobby/v1/lobbies/{Uri.EscapeDataString(lobbyId)}", null, cancel);

    /// <summary>Joins a lobby; fails with "NotFound" when gone and "LobbyFull" when full.</summary>
    public Task<Lobby> JoinLobbyByIdAsync(string lobbyId, CancellationToken cancel = default) =>
        SendLobby(HttpMethod.Post, $"lobby/v1/lobbies/{Uri.EscapeDataString(lobbyId)}/join", null, cancel);

    /// <summary>Removes a player (only the caller itself) from a lobby; the host leaving ends the lobby.</summary>
    public Task RemovePlayerAsync(string lobbyId, string playerId, CancellationToken cancel = default) =>
        Send<object>(HttpMethod.Delete, $"lobby/v1/lobbies/{Uri.EscapeDataString(lobbyId)}/players/{Uri.EscapeDataString(playerId)}", null, cancel);

    /// <summary>Keeps a hosted lobby listed; only its host may send it.</summary>
    public Task SendHeartbeatPingAsync(string lobbyId, CancellationToken cancel = default) =>
        Send<object>(HttpMethod.Post, $"lobby/v1/lobbies/{Uri.EscapeDataString(lobbyId)}/heartbeat", null, cancel);

    /// <summary>The public lobbies matching the query.</summary>
    public async Task<IReadOnlyList<Lobby>> QueryLobbiesAsync(QueryLobbiesOptions options, CancellationToken cancel = default)
    {
        var body = new { count = options.Count, filters = options.Filters, order = options.Order };
        var response = await Send<QueryResponse>(HttpMethod.Post, "lobby/v1/lobbies/query", body, cancel).ConfigureAwait(false);
        return response?.Results ?? new List<Lobby>();
    }

    /// <summary>A relay allocation for <paramref name="maxConnections"/> connections besides the host's.</summary>
    public async Task<Allocation> CreateAllocationAsync(int maxConnections, CancellationToken cancel = default) =>
        await Send<Allocation>(HttpMethod.Post, "relay/v1/allocations", new AllocationRequest(maxConnections), cancel).ConfigureAwait(false)
        ?? throw Failure("relay/", 200, "BadRequest", "the allocation answer was empty", null);

    /// <summary>The short join code of an allocation the caller made (the same code on a repeated call).</summary>
    public async Task<string> GetJoinCodeAsync(string allocationId, CancellationToken cancel = default)
    {
        var path = $"relay/v1/allocations/{Uri.EscapeDataString(allocationId)}/joincode";
        var response = await Send<JoinCodeResponse>(HttpMethod.Post, path, null, cancel).ConfigureAwait(false);
        return string.IsNullOrEmpty(response?.JoinCode) ? throw Failure(path, 200, "BadRequest", "the join-code answer was empty", null) : response.JoinCode;
    }

    /// <summary>Joins an allocation by its code; fails with "NotFound" for an unknown code.</summary>
    public async Task<JoinAllocation> JoinAllocationAsync(string joinCode, CancellationToken cancel = default) =>
        await Send<JoinAllocation>(HttpMethod.Post, "relay/v1/joins", new JoinRequest(joinCode), cancel).ConfigureAwait(false)
        ?? throw Failure("relay/", 200, "BadRequest", "the join answer was empty", null);

    public void Dispose() => http.Dispose();

    private async Task<Lobby> SendLobby(HttpMethod method, string path, object? body, CancellationToken cancel) =>
        await Send<Lobby>(method, path, body, cancel).ConfigureAwait(false)
        ?? throw Failure(path, 200, "BadRequest", "the lobby answer was empty", null);

    private async Task<T?> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancel, bool authorize = true) where T : class
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: Json);
        if (authorize)
        {
            if (idToken is null) throw Failure(path, 401, "Unauthorized", "not signed in", null);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(CallTimeout);
        try
        {
            using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw await ErrorOf(path, response, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NoContent || typeof(T) == typeof(object)) return null;
            return await response.Content.ReadFromJsonAsync<T>(Json, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw Failure(path, 0, CloudServiceException.UnreachableCode,
                $"the service at {ServiceUrl} could not be reached: no answer within {CallTimeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException e)
        {
            throw Failure(path, 0, CloudServiceException.UnreachableCode, $"the service at {ServiceUrl} could not be reached: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw Failure(path, 0, CloudServiceException.UnreachableCode, $"the service at {ServiceUrl} sent an answer that could not be read: {e.Message}", e);
        }
    }

    private static async Task<CloudServiceException> ErrorOf(string path, HttpResponseMessage response, CancellationToken cancel)
    {
        int status = (int)response.StatusCode;
        ErrorBody? error = null;
        try
        {
            error = await response.Content.ReadFromJsonAsync<ErrorBody>(Json, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
        {
            // An answer without the error body keeps its status alone.
        }
        var code = string.IsNullOrEmpty(error?.Code) ? response.StatusCode.ToString() : error.Code;
        var detail = string.IsNullOrEmpty(error?.Detail) ? response.ReasonPhrase ?? "" : error.Detail;
        return Failure(path, status, code, $"{status} {code}: {detail}", null);
    }

    private static CloudServiceException Failure(string path, int status, string code, string message, Exception? inner) =>
        path.StartsWith("lobby/", StringComparison.Ordinal) ? new LobbyServiceException(status, code, message, inner)
        : path.StartsWith("relay/", StringComparison.Ordinal) ? new RelayServiceException(status, code, message, inner)
        : new AuthenticationServiceException(status, code, message, inner);
}
