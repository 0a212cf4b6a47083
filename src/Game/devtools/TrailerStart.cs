using System.Collections;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Net.Objects;

namespace Game.Devtools;

/// <summary>
/// The developer option <c>--trailer KEY</c>: in offline play the player's trailer of catalogue model KEY (one is
/// added to the owned trailers when the player has none of it) is selected, so it spawns with the truck; once both
/// are bound it carries a sample cargo of its kind (the catalogue's first freight for its category, no job) and is
/// snapped onto the truck's fifth wheel and coupled. For trying trailers and for screenshots of a rig.
/// </summary>
public sealed class TrailerStart : GameInitialize
{
    public const string Option = "--trailer";

    /// <summary>Time the snap gets before the coupling starts.</summary>
    private const float SnapSeconds = 0.5f;

    private bool subscribed;

    public override void OnInitGame()
    {
        if (Application.Options.ValueOf(Option) is null) return;
        PlayerClientGameplay.OnStartLocalClient += SelectTrailer;
        GameplayTruckManager.OnTrailerInit += OnTrailerBound;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        PlayerClientGameplay.OnStartLocalClient -= SelectTrailer;
        GameplayTruckManager.OnTrailerInit -= OnTrailerBound;
    }

    /// <summary>Selects the player's trailer of that model, adding one when there is none; false for an unknown model.</summary>
    public static bool SelectTrailer(string? key)
    {
        var entry = ReboqueDataListSO.GetDataList()?.GetReboque(key);
        if (entry is null)
        {
            Debug.LogWarning($"[TrailerStart] {Option} {key}: no such trailer in the catalogue");
            return false;
        }
        var owned = ReboqueInventoryManager.GetAllReboques().FirstOrDefault(r => r.scriptableObjectKey == entry.reboqueSOKey)
            ?? ReboqueInventoryManager.AddReboqueFromScriptable(entry);
        ReboqueInventoryManager.SetPlayerSelectedReboque(owned.saveKey);
        return true;
    }

    /// <summary>A job record carrying the catalogue's first freight for this trailer's category, loaded and under way.</summary>
    public static FreteJobData? SampleJob(ReboqueDataSO? entry)
    {
        var frete = LogisticsData.Instance?.FreteList.FirstOrDefault(f => f.Carga is not null && f.carretasAceitas.Any(c => ReferenceEquals(c, entry?.cargoCategorySO)));
        if (frete is null) return null;
        return new FreteJobData
        {
            freteScriptableId = frete.freteKey,
            mass = frete.carretasPesos.Count > 0 ? frete.carretasPesos[0] : 0,
            isReboque = true,
            jobState = FreteJobState.Transportando,
            cargaState = CargaState.Carregado,
        };
    }

    private void SelectTrailer() => SelectTrailer(Application.Options.ValueOf(Option));

    private void OnTrailerBound(NetworkObject trailer) => StartRoutine(LoadAndCouple(trailer));

    private IEnumerator LoadAndCouple(NetworkObject trailer)
    {
        while (trailer.IsAlive() && GameplayTruckManager.local?.playerVehicle is not { IsClientInitialized: true }) yield return null;
        if (!trailer.IsAlive() || GameplayTruckManager.local?.playerVehicle?.vehicleController is not { } truck) yield break;
        var instance = trailer.GetComponent<TrailerInstance>();
        if (trailer.GetComponent<VehicleController>() is not { } towed) yield break;
        var snap = new GameObject("trailer start snap").AddComponent<EngateDoReboqueBotao>();
        snap.truck = truck;
        snap.trailer = towed;
        yield return new WaitForSeconds(SnapSeconds);
        if (truck.IsAlive() && truck.GetComponent<VehicleTrailerNetwork>() is { } network) network.AttachTrailerExternal(towed);
        Destroy(snap.GameObject);
        // Loaded last: binding the truck and trailer shows the cargo of the current job (none), which would hide it.
        if (trailer.IsAlive() && trailer.GetComponent<Carga>() is { } carga && SampleJob(instance?.reboqueScriptableObject) is { } job) carga.SetCargoFromJob(job);
    }
}
