using Game.Core;
using Game.Freight;
using Game.Vehicles;

namespace Game.Oficina;

/// <summary>
/// A workshop zone on the map: switching the truck's engine off inside it saves the game and brings up the
/// workshop panel for that truck.
/// </summary>
public sealed class OficinaTrigger : TriggerObject
{
    /// <summary>Only a truck may use the zone, and only while the zone offers it.</summary>
    public override bool CanInteract(TriggerDetector detector) => detector.GetComponent<TruckInstance>() is not null && interactable;

    public override void RequestInteract(TriggerDetector detector)
    {
        base.RequestInteract(detector);
        GameDataManager.SaveGame(true);
        if (detector.GetComponent<TruckInstance>() is not { } truck) return;
        UIManager.GetScreen<OficinaGameplayMenuPanel>()?.Show(truck);
    }
}
