using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Vehicle.Truck;
using Game.Vehicles;
using Game.Vehicles.Hud;
using GameInput;

namespace Game.Freight;

/// <summary>
/// Stands in for the offer list until the job screens exist: at a company gate with the engine off it makes the
/// company's offers as the list will (trailer offers for a semi truck, for its coupled own trailer or with lent
/// trailers, body offers for a rigid truck), tells the player the first one, and the take-job key
/// (<see cref="KeyboardTruckInputProvider.TakeJobKey"/>) starts it through the job flow's selection.
/// </summary>
public sealed class FirstOfferShortcut
{
    public const float NoticeSeconds = 8f;

    /// <summary>The offer the key takes; none once taken, or when the company had none.</summary>
    public FreteJobData? offer { get; private set; }

    public Empresa? empresa { get; private set; }

    /// <summary>The notice shown for the offer (or for a company with none).</summary>
    public string notice { get; private set; } = "";

    public void Offer(Empresa company, int count)
    {
        empresa = company;
        offer = MakeOffers(company, count).FirstOrDefault();
        var definition = offer is null ? null : LogisticsData.GetFrete(offer.freteScriptableId);
        notice = offer is null || definition is null
            ? "Nenhum frete disponível para este caminhão em " + (company.empresaSO?.empresaName ?? "")
            : "Frete: " + definition.GetScriptableName() + " (R$ " + offer.gains.ToString(CultureInfo.InvariantCulture) + "). Pressione J para aceitar";
        Debug.Log("[FirstOfferShortcut] " + notice);
        if (VehicleUI.Current is { } hud && hud.IsAlive() && hud.notificationItem.IsAlive())
            hud.notificationItem.ShowNotification(notice, true, NoticeSeconds);
    }

    public void Clear()
    {
        offer = null;
        empresa = null;
    }

    /// <summary>Every frame on the job flow's owner: the key takes the offer while the truck is still at that company without a job.</summary>
    public void Update(GameplayFreteManager flow)
    {
        if (offer is null) return;
        if (flow.currentEmpresa != empresa || (ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsJobActive()))
        {
            Clear();
            return;
        }
        if (!InputProvider.CombinedInput<TruckInputProviderBase>(static p => p.TakeJob())) return;
        var chosen = offer;
        Clear();
        flow.OnSelectFrete(chosen);
    }

    /// <summary>The company's offers for the selected truck, made the way the offer list makes them.</summary>
    public static List<FreteJobData> MakeOffers(Empresa company, int count)
    {
        if (!ServiceLocator.TryGet(out LogisticJobList list) || !list.IsAlive() || company.empresaSO is not { } so) return new List<FreteJobData>();
        var entry = VehicleDataListSO.GetDataList()?.GetVehicle(VehicleInventoryManager.GetPlayerSelectedVehicle()?.scriptableObjectKey);
        if (entry is null) return new List<FreteJobData>();
        if (entry.vehicleType == VehicleType.SemiTruck)
        {
            // Without a job the bound trailer is the selected one; coupled, the offers are for it.
            var coupled = GameplayTruckManager.local?.GetAttachedTrailer();
            if (coupled is not null && coupled == GameplayTruckManager.local?.playerTrailer
                && ReboqueInventoryManager.GetPlayerSelectedReboque() is { isPlayerInventory: true } own)
                return list.GerarFretesCarretaJogador(own, so, count);
            return list.GerarFretesCarretas(so, count);
        }
        return entry.cargoCategorySO is { } category ? list.GerarFretesCarroceria(category, so, count) : new List<FreteJobData>();
    }
}
