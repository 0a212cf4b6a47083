using Engine.Objects;
using Game.Devtools;
using Game.Garage;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// Places the selectors: the menu variants beside the menu scene's backdrops, their previews on the garage
/// scenario's spawn point with that scenario switched on while they are open. Nothing opens them on start but the
/// developer option <see cref="SelectorDevOption"/>.
/// </summary>
public static class SelectorScenes
{
    public static (VehicleSelectorMenu truck, ReboqueSelectorMenu trailer) BuildMenu(MenuScenarioManager backdrops)
    {
        // The manager indexes its scenarios when it wakes, after the scene is built: look in its list.
        var scenario = backdrops.cenarios.Find(c => c?.menuScenarioSO?.key == MenuBackdrops.GarageKey);
        var root = new GameObject("Selectors");
        root.SetActive(false);
        var truck = Selector<VehicleSelectorMenu>(root, "VehicleSelectorMenu");
        truck.spawnPoint = scenario?.spawnPoint;
        truck.menuScenarioSO = scenario?.menuScenarioSO;
        var trailer = Selector<ReboqueSelectorMenu>(root, "ReboqueSelectorMenu");
        trailer.spawnPoint = scenario?.spawnPoint;
        trailer.menuScenarioSO = scenario?.menuScenarioSO;
        // The developer option opens one at the first menu of a run only.
        if (SelectorDevOption.Wanted && !GameMenuController.IsMenuInitialized) root.AddComponent<SelectorDevOption>();
        root.SetActive(true);
        return (truck, trailer);
    }

    private static T Selector<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<T>();
    }
}
