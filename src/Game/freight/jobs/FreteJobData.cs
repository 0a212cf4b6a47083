using Game.Core;

namespace Game.Freight;

/// <summary>
/// The player's current freight job, saved inside the progress as <c>freteJob</c>. A record without a freight key
/// means that there is no job. Hand it over with the copying constructor, which shares no sub-record.
/// </summary>
public sealed class FreteJobData
{
    /// <summary>The freight definition's key; empty or null when there is no job.</summary>
    public string? freteScriptableId;

    /// <summary>Cargo mass in kg.</summary>
    public int mass;

    /// <summary>The pay fixed with the offer; 0 marks a job paid by the older per-km rule.</summary>
    public int gains;

    public bool isVehicleAlugado;

    /// <summary>Save key of the truck selected when the job started.</summary>
    public string? playerSavedVehicleKey;

    /// <summary>A copy of the rented truck's record; an empty record otherwise.</summary>
    public VehicleItemInventory vehicleAlugado = new();

    /// <summary>Trailer job; false for a body job on a rigid truck.</summary>
    public bool isReboque;
    public ReboqueType reboqueType;

    /// <summary>The job's trailer: a copy of the player's own or the lent company trailer; empty for body jobs.</summary>
    public ReboqueItemInventory reboqueData = new();
    public FreteGameplayData gameplayData = new();
    public FreteJobState jobState;
    public CargaState cargaState;

    public FreteJobData()
    {
    }

    public FreteJobData(FreteJobData freteJobData)
    {
        ArgumentNullException.ThrowIfNull(freteJobData);
        freteScriptableId = freteJobData.freteScriptableId;
        mass = freteJobData.mass;
        gains = freteJobData.gains;
        isVehicleAlugado = freteJobData.isVehicleAlugado;
        playerSavedVehicleKey = freteJobData.playerSavedVehicleKey;
        vehicleAlugado = new VehicleItemInventory(freteJobData.vehicleAlugado ?? new VehicleItemInventory());
        isReboque = freteJobData.isReboque;
        reboqueType = freteJobData.reboqueType;
        reboqueData = new ReboqueItemInventory(freteJobData.reboqueData ?? new ReboqueItemInventory());
        gameplayData = new FreteGameplayData(freteJobData.gameplayData ?? new FreteGameplayData());
        jobState = freteJobData.jobState;
        cargaState = freteJobData.cargaState;
    }

    /// <summary>The job names a freight definition (it may be finished).</summary>
    public bool HasFrete => !string.IsNullOrEmpty(freteScriptableId);
}
