using Engine.Objects;
using Game.Devtools;
using Game.Garage;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// Places the truck and trailer selectors of a scene on the garage scenario's spawn point, with that scenario
/// switched on while they are open: the menu variants beside the menu scene's backdrops, the in-play variants
/// beside the pause scene's garages, away from the map. Nothing opens them on start but the developer option
/// <see cref="SelectorDevOption"/>.
/// </summary>
public static class SelectorScenes
{
    public static (VehicleSelector truck, ReboqueSelector trailer) Build(MenuScenarioManager backdrops, bool mainMenu)
    {
        // The manager indexes its scenarios when it wakes, after the scene is built: look in its list.
        var scenario = backdrops.cenarios.Find(c => c?.menuScenarioSO?.key == MenuBackdrops.GarageKey);
        var root = new GameObject(mainMenu ? "MenuSelectors" : "GameplaySelectors");
        root.SetActive(false);
        VehicleSelector truck = mainMenu ? Selector<VehicleSelectorMenu>(root) : Selector<VehicleSelectorGameplay>(root);
        truck.spawnPoint = scenario?.spawnPoint;
        truck.menuScenarioSO = scenario?.menuScenarioSO;
        truck.scenarios = backdrops;
        ReboqueSelector trailer = mainMenu ? Selector<ReboqueSelectorMenu>(root) : Selector<ReboqueSelectorGameplay>(root);
        trailer.spawnPoint = scenario?.spawnPoint;
        trailer.menuScenarioSO = scenario?.menuScenarioSO;
        trailer.scenarios = backdrops;
        // The developer option opens one at the first menu of a run only.
        if (mainMenu && SelectorDevOption.Wanted && !GameMenuController.IsMenuInitialized) root.AddComponent<SelectorDevOption>();
        LegacyWorkshopScene.Build(root.Transform, scenario, backdrops, mainMenu);
        root.SetActive(true);
        return (truck, trailer);
    }

    private static T Selector<T>(GameObject root) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<T>();
    }
}
