using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Vehicles;

namespace Game.Freight;

/// <summary>
/// What the offer screens make offers for: the selected truck's catalogue entry and, when the truck has the
/// player's own trailer coupled, that trailer; and the trailer and body offers of one company (or of all).
/// </summary>
public static class FreteOfferSource
{
    /// <summary>The catalogue entry of the selected truck; null when the truck is not in the catalogue.</summary>
    public static VehicleDataSO? SelectedVehicleData() =>
        VehicleDataListSO.GetDataList()?.GetVehicle(VehicleInventoryManager.GetPlayerSelectedVehicle()?.scriptableObjectKey);

    /// <summary>The player's truck is in the world: bound by the truck manager, or driven by the player.</summary>
    public static bool TruckIsSpawned =>
        GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive()
        || VehiclePlayerController.Instance is { } driver && driver.IsAlive() && driver.Vehicle.IsAlive();

    public static string? SelectedVehicleKey => VehicleInventoryManager.GetPlayerSelectedVehicle()?.saveKey;

    public static string? SelectedReboqueKey => ReboqueInventoryManager.GetPlayerSelectedReboque()?.saveKey;

    /// <summary>The player's own trailer when it is the one coupled to the truck; null otherwise.</summary>
    public static ReboqueItemInventory? CoupledOwnTrailer()
    {
        var manager = GameplayTruckManager.local;
        var coupled = manager?.GetAttachedTrailer();
        if (coupled is null || coupled != manager!.playerTrailer) return null;
        return ReboqueInventoryManager.GetPlayerSelectedReboque() is { isPlayerInventory: true } own ? own : null;
    }

    /// <summary>Trailer offers of <paramref name="empresa"/> (any company when null): for the coupled own trailer, else with lent company trailers.</summary>
    public static List<FreteJobData> TrailerOffers(LogisticJobList list, ReboqueItemInventory? ownTrailer, LogisticsEmpresa? empresa, int count)
    {
        if (ownTrailer is not null)
        {
            Debug.Log("Gerando fretes para a carreta do jogador");
            return list.GerarFretesCarretaJogador(ownTrailer, empresa, count);
        }
        Debug.Log("Gerando fretes de carretas");
        return list.GerarFretesCarretas(empresa, count);
    }

    /// <summary>Body offers for a rigid truck's cargo category; none for a semi truck or a truck without a category.</summary>
    public static List<FreteJobData>? BodyOffers(LogisticJobList list, VehicleDataSO? truck, LogisticsEmpresa? empresa, int count) =>
        truck?.cargoCategorySO is { } category && truck.vehicleType != VehicleType.SemiTruck
            ? list.GerarFretesCarroceria(category, empresa, count)
            : null;

    /// <summary>Every registered company's offers, in registry order, up to <paramref name="count"/> each; the body list stays null when the truck takes none.</summary>
    public static (List<FreteJobData> carreta, List<FreteJobData>? carroceria) AllCompanies(LogisticJobList list, int count)
    {
        var truck = SelectedVehicleData();
        var own = CoupledOwnTrailer();
        var carreta = new List<FreteJobData>();
        List<FreteJobData>? carroceria = truck?.cargoCategorySO is not null && truck.vehicleType != VehicleType.SemiTruck ? new List<FreteJobData>() : null;
        if (!ServiceLocator.TryGet(out EmpresasManager registry) || !registry.IsAlive()) return (carreta, carroceria);
        foreach (var empresa in registry.empresas.Values)
        {
            if (!empresa.IsAlive() || empresa.empresaSO is not { } so) continue;
            carreta.AddRange(TrailerOffers(list, own, so, count));
            if (carroceria is not null) carroceria.AddRange(BodyOffers(list, truck, so, count) ?? new List<FreteJobData>());
        }
        return (carreta, carroceria);
    }

    /// <summary>Destroys the cards under <paramref name="content"/>, last first, and builds one per offer from the template.</summary>
    public static void RebuildCards(Transform? content, Engine.Assets.Template? template, IEnumerable<FreteJobData> offers, Action<FreteJobData> onStart)
    {
        if (content is null) return;
        ClearCards(content);
        if (template is null) return;
        foreach (var offer in offers)
        {
            var item = EngineObject.Instantiate(template, content).GetComponent<FreteJobListItem>();
            if (item is null) continue;
            item.onStart = onStart;
            item.SetFrete(offer);
        }
    }

    public static void ClearCards(Transform? content)
    {
        if (content is null) return;
        for (int i = content.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(content.GetChild(i).GameObject);
    }
}
