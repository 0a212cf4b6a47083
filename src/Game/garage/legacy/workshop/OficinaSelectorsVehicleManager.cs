using Engine.Objects;

namespace Game.Garage;

/// <summary>The icon points of one vehicle, shown and removed together by the legacy workshop.</summary>
public sealed class OficinaSelectorsVehicleManager : Component
{
    public List<OficinaSelectorVehicleItem> oficinaSelectorVehicleItems = new();

    protected override void Start() => Initialize();

    protected override void OnDisable() => RemoveItems();

    /// <summary>Collects every icon point below this object again, inactive ones included.</summary>
    public void Initialize() => oficinaSelectorVehicleItems = GetComponentsInChildren<OficinaSelectorVehicleItem>(includeInactive: true).ToList();

    public void ShowItems()
    {
        Initialize();
        foreach (var item in oficinaSelectorVehicleItems)
        {
            item.showing = true;
            item.SpawnItem();
        }
    }

    public void RemoveItems()
    {
        foreach (var item in oficinaSelectorVehicleItems)
        {
            if (!item.IsAlive()) continue;
            item.showing = false;
            item.RemoveItem();
        }
    }
}
