using Engine.Assets;
using Game.Garage;
using Net.Objects;

namespace Game.Content;

/// <summary>The templates every peer can spawn, in the order that gives them their ids (the same on every peer).</summary>
public static class NetworkTemplates
{
    public static SpawnableTemplates Create()
    {
        var templates = new SpawnableTemplates();
        templates.Add(PlayerObjectTemplate.Name, PlayerObjectTemplate.Build);
        templates.Add(TimeOfDayNetworkTemplate.Name, TimeOfDayNetworkTemplate.Build);
        TruckTemplates.AddTo(templates, Resources.Load<VehicleDataListSO>(VehicleDataListSO.ResourceName));
        TrailerTemplates.AddTo(templates, Resources.Load<ReboqueDataListSO>(ReboqueDataListSO.ResourceName));
        return templates;
    }
}
