namespace Cloud.Auth;

/// <summary>The body of a sign-in: the session token of an earlier one, or nothing for a new player.</summary>
public sealed record SignInRequest(string? SessionToken);

/// <summary>
/// POST /auth/v1/anonymous, and the bearer check every other service's calls go through: a missing, unknown or
/// expired token is refused with 401 before the call runs.
/// </summary>
public static class AuthEndpoints
{
    private const string PlayerKey = "cloud.playerId";
    private const int MaxTokenLength = 256;

    public static void Map(WebApplication app, AuthStore store, Action<string> log)
    {
        app.MapPost("/auth/v1/anonymous", (SignInRequest? request) =>
        {
            string? session = request?.SessionToken;
            if (session is { Length: > MaxTokenLength }) throw ServiceException.BadRequest("The session token is too long");
            var signIn = store.SignInAnonymously(session);
            log($"[Cloud] Player {signIn.PlayerId} signed in");
            return Results.Ok(signIn);
        });
    }

    /// <summary>Refuses every call of the group that carries no valid bearer token; the rest learn their caller.</summary>
    public static RouteGroupBuilder RequireToken(this RouteGroupBuilder group, AuthStore store)
    {
        group.AddEndpointFilter(async (context, next) =>
        {
            string header = context.HttpContext.Request.Headers.Authorization.ToString();
            const string scheme = "Bearer ";
            if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) throw ServiceException.Unauthorized("The call needs a bearer token");
            string token = header[scheme.Length..].Trim();
            string? player = token.Length is > 0 and <= MaxTokenLength ? store.PlayerOf(token) : null;
            context.HttpContext.Items[PlayerKey] = player ?? throw ServiceException.Unauthorized("The token is unknown or expired");
            return await next(context);
        });
        return group;
    }

    /// <summary>The player whose token the call carried.</summary>
    public static string Caller(this HttpContext context) => (string)context.Items[PlayerKey]!;
}
