using System.Globalization;
using System.Text.Json;
using Engine.Logging;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Multiplayer;

/// <summary>
/// Carries a player vehicle's saved data as JSON from its owner through the server to everyone else. The server
/// keeps only well-formed JSON of at most <see cref="MaxContentLength"/> characters; a non-owner loads it once when
/// its copy starts and again on every later change, the owner at most once and never after it loaded its own. A load that
/// throws on bad data is logged and the copy carries on.
/// </summary>
public sealed class PlayerObjectDataNetwork : NetworkBehaviour
{
    public const int MaxContentLength = 64 * 1024;

    private readonly ServerRpc<string?> updatePlayerData;

    public PlayerObjectDataNetwork()
    {
        playerObjectDataContent = new SyncVar<string?>(this, "");
        playerObjectDataContent.OnChange += OnContentChanged;
        updatePlayerData = new ServerRpc<string?>(this, 0, UpdatePlayerDataServer);
    }

    public SyncVar<string?> playerObjectDataContent { get; }

    public PlayerObjectData? playerObjectData { get; private set; }

    public bool IsOwnerClient { get; private set; }

    /// <summary>The owner has loaded its data (its own, or once from the server); later changes are its own echo.</summary>
    public bool localWasLoaded { get; set; }

    protected override void Awake()
    {
        playerObjectData = GetComponent<PlayerObjectData>();
        if (playerObjectData is not null) playerObjectData.playerObjectDataNetwork = this;
    }

    public override void OnStartClient()
    {
        IsOwnerClient = IsOwner;
        if (!IsOwnerClient) Load(playerObjectDataContent.Value, false);
    }

    /// <summary>On the owner: sends the object's current data to the server; nothing on other copies.</summary>
    public void UpdateLocalPlayerData()
    {
        if (!IsOwner || playerObjectData is null) return;
        updatePlayerData.Send(playerObjectData.ToJson());
    }

    private void OnContentChanged(string? previous, string? next, bool asServer)
    {
        // The data that comes with the spawn is loaded once, by the start of the copy.
        if (asServer || !IsClientInitialized) return;
        if (IsOwner) IsOwnerClient = true;
        if (IsOwnerClient && localWasLoaded) return;
        localWasLoaded = true;
        Load(next, IsOwnerClient);
    }

    private void Load(string? json, bool isOwner)
    {
        if (playerObjectData is null) return;
        try
        {
            playerObjectData.LoadFromGameServer(json ?? "", isOwner);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[PlayerObjectDataNetwork] Os dados de '{Name}' não puderam ser aplicados: {e.Message}");
        }
    }

    private void UpdatePlayerDataServer(string? content, NetworkConnection sender)
    {
        content ??= "";
        if (content.Length > MaxContentLength)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "[PlayerObjectDataNetwork] client: {0} enviou {1} caracteres de dados para '{2}', acima do limite de {3}; ignorados",
                sender.ClientId, content.Length, Name, MaxContentLength));
            return;
        }
        if (content.Length > 0 && !IsJson(content))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[PlayerObjectDataNetwork] client: {0} enviou dados que não são JSON para '{1}'; ignorados", sender.ClientId, Name));
            return;
        }
        playerObjectDataContent.Value = content;
    }

    private static bool IsJson(string content)
    {
        try
        {
            using var _ = JsonDocument.Parse(content);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
