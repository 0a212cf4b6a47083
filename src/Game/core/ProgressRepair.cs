using Game.Freight;
using Game.Garage;

namespace Game.Core;

/// <summary>
/// Mends a progress read from a save that decrypts but holds nulls where records belong (a hand-edited file, a
/// glitch of an older build): a missing record or list gets its fresh default, a null truck or trailer entry is
/// dropped, and a player without an id gets a new one. Nothing present is changed; each mend is described.
/// </summary>
public static class ProgressRepair
{
    /// <summary>Mends <paramref name="progress"/> in place; one line per mend, empty when nothing was missing.</summary>
    public static IReadOnlyList<string> Repair(GameData progress)
    {
        var mends = new List<string>();
        if (progress.user is null)
        {
            progress.user = new UserData();
            mends.Add("the player record was missing; its defaults are used");
        }
        if (string.IsNullOrWhiteSpace(progress.user.UserUID))
        {
            progress.user.UserUID = Guid.NewGuid().ToString();
            mends.Add("the player id was missing; a new one is given");
        }
        if (progress.vehicleInventory is null)
        {
            progress.vehicleInventory = new VehicleInventoryData();
            mends.Add("the garage record was missing; it starts empty");
        }
        var garage = progress.vehicleInventory;
        garage.vehicles = Mend(garage.vehicles, "trucks", mends);
        garage.reboques = Mend(garage.reboques, "trailers", mends);
        foreach (var truck in garage.vehicles) MendCustomization(truck, mends);
        foreach (var trailer in garage.reboques) MendCustomization(trailer, mends);

        if (progress.freteJob is null)
        {
            progress.freteJob = new FreteJobData();
            mends.Add("the current job record was missing; there is no current job");
        }
        var job = progress.freteJob;
        if (job.vehicleAlugado is null)
        {
            job.vehicleAlugado = new VehicleItemInventory();
            mends.Add("the current job's truck record was missing; an empty one is used");
        }
        if (job.reboqueData is null)
        {
            job.reboqueData = new ReboqueItemInventory();
            mends.Add("the current job's trailer record was missing; an empty one is used");
        }
        if (job.gameplayData is null)
        {
            job.gameplayData = new FreteGameplayData();
            mends.Add("the current job's progress record was missing; it starts afresh");
        }
        MendCustomization(job.vehicleAlugado, mends);
        MendCustomization(job.reboqueData, mends);
        return mends;
    }

    private static List<T> Mend<T>(List<T> list, string what, List<string> mends) where T : class
    {
        if (list is null)
        {
            mends.Add($"the list of owned {what} was missing; it starts empty");
            return new List<T>();
        }
        int dropped = list.RemoveAll(item => item is null);
        if (dropped > 0) mends.Add($"{dropped} empty entr{(dropped == 1 ? "y" : "ies")} in the list of owned {what} dropped");
        return list;
    }

    private static void MendCustomization(VehicleItemInventory truck, List<string> mends)
    {
        if (truck.customizationData is not null) return;
        truck.customizationData = new TruckCustomizationData();
        mends.Add($"truck '{truck.saveKey}' had no customization record; an empty one is used");
    }

    private static void MendCustomization(ReboqueItemInventory trailer, List<string> mends)
    {
        if (trailer.customizationData is not null) return;
        trailer.customizationData = new TrailerCustomizationData();
        mends.Add($"trailer '{trailer.saveKey}' had no customization record; an empty one is used");
    }
}
