using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The legacy workshop's floating icons: one icon per shown icon point, drawn over the point's place on the view
/// and opening its module when pressed. Hidden when it starts; the workshop shows it at the top level of a visit
/// and hides it while a module screen is open.
/// </summary>
public sealed class OficinaWorldSpaceCanvas : ChildSingleton<OficinaWorldSpaceCanvas>
{
    public const string NoModuleWarning = "Module is null. Cannot spawn item.";

    /// <summary>The template of one icon.</summary>
    public Template? prefab;

    public List<OficinaSelectorWorldSpaceCanvas> spawnedItems = new();

    private CanvasGroup? _canvasGroup;

    public CanvasGroup? canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void Start() => HideUI();

    public void ShowUI() => SetShown(true);

    public void HideUI() => SetShown(false);

    /// <summary>Adds the icon of <paramref name="item"/> unless it has one; an item without a module gets none.</summary>
    public void SpawnItem(OficinaSelectorVehicleItem item)
    {
        if (!item.module.IsAlive())
        {
            Debug.LogWarning(NoModuleWarning);
            return;
        }
        if (prefab is null) return;
        foreach (var spawned in spawnedItems)
            if (spawned.IsAlive() && ReferenceEquals(spawned.selectorItem, item)) return;
        var icon = Instantiate(prefab, Transform).GetComponent<OficinaSelectorWorldSpaceCanvas>();
        if (icon is null) return;
        icon.Setup(item);
        spawnedItems.Add(icon);
    }

    /// <summary>Removes every icon of <paramref name="item"/>.</summary>
    public void RemoveItem(OficinaSelectorVehicleItem item)
    {
        for (int i = spawnedItems.Count - 1; i >= 0; i--)
        {
            var spawned = spawnedItems[i];
            if (spawned.IsAlive() && !ReferenceEquals(spawned.selectorItem, item)) continue;
            if (spawned.IsAlive()) Destroy(spawned.GameObject);
            spawnedItems.RemoveAt(i);
        }
    }

    public void RemoveAllItems()
    {
        foreach (var spawned in spawnedItems)
            if (spawned.IsAlive()) Destroy(spawned.GameObject);
        spawnedItems.Clear();
    }

    private void SetShown(bool shown)
    {
        if (canvasGroup is not { } group) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
