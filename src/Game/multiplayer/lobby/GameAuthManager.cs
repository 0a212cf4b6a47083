using Engine.Logging;
using Engine.Objects;
using Engine.Storage;

namespace Game.Multiplayer;

/// <summary>
/// Signs the player in to the cloud services, anonymously, under a player id that stays the same across runs: the
/// session token the service hands out is kept in the preferences (never logged) and sent back at the next
/// sign-in. The first copy registers in the hub and signs in at start; every lobby and relay operation awaits
/// <see cref="CheckAndLoginAsync"/> first, so a failed start-up sign-in is tried again there.
/// </summary>
public sealed class GameAuthManager : Component
{
    /// <summary>The preferences key of the session token.</summary>
    public const string SessionTokenKey = "CloudSessionToken";

    private static Task? signingIn;

    protected override void Start()
    {
        if (!MultiplayerManager.Offer(this)) return;
        // With no service address there is nothing to sign in to until one is given.
        if (CloudServices.IsConfigured) Initalize();
    }

    protected override void OnDestroy() => MultiplayerManager.Withdraw(this);

    /// <summary>The signed-in player's id, or null before the first sign-in.</summary>
    public static string? PlayerId => CloudServices.Client?.PlayerId;

    /// <summary>Initializes the services when needed and signs the player in unless signed in already.</summary>
    public static async Task CheckAndLoginAsync()
    {
        var client = CloudServices.Initialize();
        if (client.IsSignedIn)
        {
            Debug.Log("Usuário já está autenticado.");
            return;
        }
        // Calls that meet a sign-in on its way share it.
        if (signingIn is not { IsCompleted: false }) signingIn = SignIn(client);
        await signingIn;
    }

    private static async Task SignIn(Kits.CloudServices.CloudServicesClient client)
    {
        var result = await client.SignInAnonymouslyAsync(NullIfEmpty(Preferences.GetString(SessionTokenKey)));
        if (!string.IsNullOrEmpty(result.SessionToken))
        {
            Preferences.SetString(SessionTokenKey, result.SessionToken);
            Preferences.Save();
        }
        Debug.Log("Usuário autenticado anonimamente.");
    }

    /// <summary>Signs in in the background; a failure is logged and the next operation tries again.</summary>
    public async void Initalize()
    {
        try
        {
            await InitializeAndLoginAsync();
        }
        catch (Exception e)
        {
            Debug.LogError($"[GameAuthManager] A entrada nos serviços online falhou: {e.Message}");
        }
    }

    public static Task InitializeAndLoginAsync() => CheckAndLoginAsync();

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    internal static void ResetForTests() => signingIn = null;
}
