using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Multiplayer;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;

namespace Game.Garage;

/// <summary>
/// Carries the owner's legacy customization to the other players of a room: when the vehicle starts on its owner's
/// client, and again whenever the owner's record is loaded anew (from its item, or after a legacy workshop visit on
/// a copy of it), the owner sends its record's JSON; the server relays it to every observer as a buffered call, so a player
/// who arrives later gets the last one too; every other client loads it. The server relays at most
/// <see cref="MaxJsonBytes"/> of JSON of the record and drops anything else, keeping the last good text buffered.
/// Other clients also hide the vehicle's skins when this viewer's content filter asks for it.
/// </summary>
public sealed class VehicleCustomizationMultiplayer : NetworkBehaviour
{
    /// <summary>Longest customization text the server relays, in UTF-8 bytes.</summary>
    public const int MaxJsonBytes = 64 * 1024;

    /// <summary>Seconds after the vehicle started on a viewer's client before its stored filter is applied.</summary>
    public const float FilterDelay = 0.5f;

    private readonly ServerRpc<string?> sendCustomizationServer;
    private readonly ObserversRpc<string?> loadCustomizationObservers;
    private VehicleCustomizationSystem? customizationSystem;
    private VehicleCustomizationSystem? followedRecord;
    private Routine? filterRoutine;
    private bool followingFilter;

    public VehicleCustomizationMultiplayer()
    {
        sendCustomizationServer = new ServerRpc<string?>(this, 0, SendCustomizationServerRpc);
        loadCustomizationObservers = new ObserversRpc<string?>(this, 1, LoadCustomizationObserversRpc, bufferLast: true);
    }

    /// <summary>The first legacy customization system below this vehicle, looked up on first use.</summary>
    public VehicleCustomizationSystem? CustomizationSystem => customizationSystem.IsAlive() ? customizationSystem : customizationSystem = GetComponentInChildren<VehicleCustomizationSystem>(includeInactive: true);

    public override void OnStartClient()
    {
        if (CustomizationSystem is not { } system) return;
        system.IsMultiplayerRemote = !IsOwner;
        if (IsOwner)
        {
            FollowRecord(system);
            SendOwnerCustomization();
            return;
        }
        FollowFilter(true);
        filterRoutine = StartRoutine(ApplyStoredFilterLater());
    }

    public override void OnStopClient()
    {
        FollowRecord(null);
        FollowFilter(false);
        StopRoutine(filterRoutine);
        filterRoutine = null;
    }

    protected override void OnDestroy()
    {
        FollowRecord(null);
        FollowFilter(false);
    }

    /// <summary>On the owner's client: sends the record's JSON to the server, which relays it to the other players.</summary>
    public void SendOwnerCustomization()
    {
        if (CustomizationSystem is not { } system) return;
        Debug.Log("Customizacao atualizada no veiculo do dono, repassando para outros clientes");
        sendCustomizationServer.Send(system.ToJson());
    }

    /// <summary>Why the server would not relay a text (too long, or no record of the older form), or none when it would.</summary>
    public static string? RelayRefusal(string data)
    {
        int bytes = Encoding.UTF8.GetByteCount(data);
        if (bytes > MaxJsonBytes) return string.Format(CultureInfo.InvariantCulture, "{0} bytes, acima do limite de {1}", bytes, MaxJsonBytes);
        if (data.Length > 0 && !VehicleCustomizationSaveData.TryParse(data, out _, out string? error)) return "JSON invalido: " + error;
        return null;
    }

    private void SendCustomizationServerRpc(string? data, NetworkConnection sender)
    {
        data ??= "";
        if (RelayRefusal(data) is { } refusal)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "[VehicleCustomizationMultiplayer] customizacao do cliente {0} para '{1}' ignorada: {2}", sender.ClientId, Name, refusal));
            return;
        }
        loadCustomizationObservers.Send(data);
    }

    private void LoadCustomizationObserversRpc(string? data)
    {
        if (CustomizationSystem is not { } system) return;
        Debug.Log("Customizacao carregada observer rpc " + data + " (" + Name + ")");
        if (IsOwner) return;
        system.LoadCustomizationFromJson(data);
    }

    private IEnumerator ApplyStoredFilterLater()
    {
        yield return new WaitForSeconds(FilterDelay);
        filterRoutine = null;
        if (OwnerUID() is not { } uid || MultiplayerManager.contentFilter is not { } filter || !filter.ContainsPlayer(uid)) yield break;
        ApplyFilter(null, filter.GetOrCreate(uid));
    }

    /// <summary>Hides or shows the vehicle's skins by the viewer's choice about the player it belongs to.</summary>
    private void ApplyFilter(NetworkConnection? connection, ContentFilter.ContentPlayer filter)
    {
        if (filter.playerUID is null || filter.playerUID != OwnerUID()) return;
        CustomizationSystem?.materialInstancer?.SetHideSkin(filter.disableSkins);
    }

    /// <summary>The user id the room lists for this vehicle's owner; none when the room has no entry for it.</summary>
    private string? OwnerUID() => RoomRecords.TryGet(Owner, out var record) ? record.PlayerUID : null;

    private void FollowRecord(VehicleCustomizationSystem? system)
    {
        if (followedRecord is not null) followedRecord.OnCustomizationLoaded -= ResendLoaded;
        followedRecord = system;
        if (system is not null) system.OnCustomizationLoaded += ResendLoaded;
    }

    private void ResendLoaded(VehicleCustomizationSystem system) => SendOwnerCustomization();

    private void FollowFilter(bool follow)
    {
        if (follow == followingFilter) return;
        followingFilter = follow;
        if (follow) ContentFilter.OnApplyFilter += ApplyFilter;
        else ContentFilter.OnApplyFilter -= ApplyFilter;
    }
}
