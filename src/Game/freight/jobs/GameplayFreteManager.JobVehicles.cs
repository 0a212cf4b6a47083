using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Multiplayer;

namespace Game.Freight;

/// <summary>The job's vehicles: which truck and trailer carry it, where its trailer is spawned, and its live progress before a save.</summary>
public sealed partial class GameplayFreteManager
{
    /// <summary>The job's truck: the selected one without a job, the job's rented truck, else the inventory truck the job started with.</summary>
    public static VehicleItemInventory? GetVehicleFreteData(FreteJobData? freteData)
    {
        if (freteData is null || !freteData.HasFrete) return VehicleInventoryManager.GetPlayerSelectedVehicle();
        if (freteData.isVehicleAlugado) return freteData.vehicleAlugado;
        return VehicleInventoryManager.GetVehicle(freteData.playerSavedVehicleKey);
    }

    /// <summary>The job's trailer record: none for no job or a body job; the lent trailer's own record; else the owned trailer.</summary>
    public static ReboqueItemInventory? GetReboqueFreteData(FreteJobData? freteData)
    {
        if (freteData is null || !freteData.HasFrete || !freteData.isReboque) return null;
        if (freteData.reboqueType == ReboqueType.ReboqueEmpresa) return freteData.reboqueData;
        return ReboqueInventoryManager.GetReboque(freteData.reboqueData.saveKey);
    }

    /// <summary>
    /// The spawn record of the job's trailer: its keys and compact customization, and its pose (the start company's
    /// loading bay while waiting for pickup, else its saved pose, else the trailer slot nearest the saved truck pose).
    /// Empty for no job or a body job.
    /// </summary>
    public static TrailerSpawnData GetReboqueFreteSpawnData(FreteJobData? freteData)
    {
        var record = new TrailerSpawnData { rotation = default };
        if (freteData is null || !freteData.HasFrete || !freteData.isReboque) return record;
        var item = freteData.reboqueData;
        if (freteData.reboqueType == ReboqueType.ReboqueEmpresa)
        {
            record.prefabId = item.scriptableObjectKey;
            record.inventoryKey = item.saveKey;
            if (item.customizationData is null)
            {
                item.customizationData = new TrailerCustomizationData();
                if (!string.IsNullOrEmpty(item.customizationJson) && VehicleCustomizationSaveData.FromJson(item.customizationJson) is { } old)
                    item.customizationData = TrailerCustomizationGameDataConverter.ConvertToV2(old);
            }
            record.customization = TrailerCustomizationDataCompressor.CompressData(item.customizationData);
        }
        else if (ReboqueInventoryManager.ExistAnyReboque(item.saveKey) && ReboqueInventoryManager.GetReboque(item.saveKey) is { } own)
        {
            record.prefabId = own.scriptableObjectKey;
            record.inventoryKey = own.saveKey;
            record.customization = TrailerCustomizationDataCompressor.CompressData(own.customizationData ?? new TrailerCustomizationData());
        }

        var saved = freteData.gameplayData;
        if (freteData.jobState == FreteJobState.Iniciando && StartEmpresa(freteData) is { } start)
        {
            if (start.GetExportParkingZone(LogisticsData.GetFrete(freteData.freteScriptableId))?.spawnReboque is { } slot)
            {
                record.position = OriginShiftManager.AbsoluteOf(slot.Position);
                record.rotation = slot.Rotation;
            }
        }
        else if (!VehicleTransform.IsZero(saved.trailerLastPosition))
        {
            record.position = saved.trailerLastPosition;
            record.rotation = saved.trailerLastRotation;
        }
        else if (TruckSpawnerManager.currentTruckSpawner?.FindNearestTrailerSpawner(OriginShiftManager.LocalOf(saved.lastPosition), "")?.trailer is { } nearest)
        {
            record.position = OriginShiftManager.AbsoluteOf(nearest.Position);
            record.rotation = nearest.Rotation;
        }
        else if (GameplayTruckManager.local is { } manager && manager.GetTrailerSpawnPoint(out var position, out var rotation))
        {
            record.position = position;
            record.rotation = rotation;
        }
        return record;
    }

    /// <summary>
    /// Asks for the job's trailer: at its record's pose, or with <paramref name="useSafePosition"/> at the trailer slot
    /// nearest the truck's last recorded pose.
    /// </summary>
    public void SpawnTrailerFrete(FreteJobData frete, bool useSafePosition)
    {
        ArgumentNullException.ThrowIfNull(frete);
        var record = GetReboqueFreteSpawnData(frete);
        if (useSafePosition && TruckSpawnerManager.currentTruckSpawner?.FindNearestTrailerSpawner(OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition), "")?.trailer is { } slot)
        {
            record.position = OriginShiftManager.AbsoluteOf(slot.Position);
            record.rotation = slot.Rotation;
        }
        SpawnJobTrailer(record, frete);
    }

    /// <summary>
    /// Writes the job's live progress into its record and the progress before a save: the rented truck's record and,
    /// while it waits for pickup, the start company's loading bay as the saved pose of what must park there.
    /// </summary>
    public void SaveGameplayData()
    {
        if (!IsFreteActive || Jobs is not { } jobs) return;
        Debug.Log("Salvando frete");
        var job = jobs.currentJob;
        if (GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive())
        {
            if (job.isVehicleAlugado && truck.inventoryData is { } rented) job.vehicleAlugado = rented;
            if (truck.GetComponent<Carga>() is { } truckCargo) job.gameplayData.cargoDamage = truckCargo.danoTotal;
        }
        if (job.isReboque)
        {
            if (GameplayTruckManager.local?.playerTrailer is not { } trailer || !trailer.IsAlive()
                || trailer.GetComponent<Vehicles.Trailer.TrailerInstance>() is not { } trailerInstance)
            {
                // A trailer job whose trailer is not spawned keeps its last saved trailer, damage and poses.
                GameDataContent.gameData.freteJob = job;
                return;
            }
            bool jobsTrailer = trailerInstance.InventoryIdSync.Value == job.reboqueData.saveKey || job.reboqueType == ReboqueType.ReboquePlayer;
            if (jobsTrailer && trailerInstance.trailerInventoryData is { } record)
            {
                job.reboqueData = record;
                // The trailer's cargo is the job's: its damage wins over the truck's.
                if (trailer.GetComponent<Carga>() is { } trailerCargo) job.gameplayData.cargoDamage = trailerCargo.danoTotal;
            }
        }
        if (job.jobState == FreteJobState.Iniciando && StartEmpresa(job)?.GetExportParkingZone(LogisticsData.GetFrete(job.freteScriptableId)) is { } zone)
        {
            if (job.isReboque && zone.spawnReboque is { } trailerSlot)
            {
                job.gameplayData.trailerLastPosition = OriginShiftManager.AbsoluteOf(trailerSlot.Position);
                job.gameplayData.trailerLastRotation = trailerSlot.Rotation;
            }
            else if (!job.isReboque && zone.spawnTruck is { } truckSlot)
            {
                job.gameplayData.lastPosition = OriginShiftManager.AbsoluteOf(truckSlot.Position);
                job.gameplayData.lastRotation = truckSlot.Rotation;
            }
        }
        GameDataContent.gameData.freteJob = job;
    }

    /// <summary>Sends a job trailer's spawn request, only for a trailer record that exists.</summary>
    private static void SpawnJobTrailer(TrailerSpawnData record, FreteJobData job)
    {
        if (string.IsNullOrEmpty(record.prefabId) || !ReboqueInventoryManager.ExistAnyReboque(record.inventoryKey))
        {
            Debug.LogWarning("[GameplayFreteManager] O reboque do frete " + job.freteScriptableId + " não existe; nenhum reboque foi pedido");
            return;
        }
        if (GameplayTruckManager.local is { } manager && manager.IsAlive()) manager.RequestSpawnTrailer(record);
    }

    private static Empresa? StartEmpresa(FreteJobData job) =>
        ServiceLocator.TryGet(out EmpresasManager empresas) && empresas.IsAlive() ? empresas.GetFreteStartEmpresa(job) : null;
}
