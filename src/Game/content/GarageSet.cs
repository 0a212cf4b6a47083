using Engine.Objects;
using Game.Garage;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// The truck and trailer garages and stores of a scene, standing on the spawn points of their backdrop
/// scenarios: the garages in the garage hall, the stores in the showroom. In the main menu the truck garage
/// stands on the spot of the menu's backdrop truck and keeps its display copy when it is left, as that truck.
/// </summary>
public sealed record GarageSet(VehicleGarage VehicleGarage, TrailerGarage TrailerGarage, VehicleStore VehicleStore, ReboqueStore ReboqueStore)
{
    public static GarageSet Build(MenuScenarioManager scenarios, bool mainMenu)
    {
        var root = new GameObject(mainMenu ? "MenuGarages" : "GameplayGarages");
        root.SetActive(false);
        var garageSpot = MenuBackdrops.SpawnPointOf(scenarios, MenuBackdrops.GarageKey);
        var storeSpot = MenuBackdrops.SpawnPointOf(scenarios, MenuBackdrops.StoreKey);
        var truckSpot = mainMenu ? scenarios.cenarios.Find(c => c is { displayTruck: true })?.spawnPoint ?? garageSpot : garageSpot;

        var vehicleGarage = Child<VehicleGarage>(root, "VehicleGarage");
        vehicleGarage.spawnPoint = truckSpot;
        vehicleGarage.scenarioKey = MenuBackdrops.GarageKey;
        vehicleGarage.scenarios = scenarios;
        vehicleGarage.autoDestroyVehicleOnExit = !mainMenu;
        var trailerGarage = Child<TrailerGarage>(root, "TrailerGarage");
        trailerGarage.spawnPoint = garageSpot;
        trailerGarage.scenarioKey = MenuBackdrops.GarageKey;
        trailerGarage.scenarios = scenarios;
        var vehicleStore = Child<VehicleStore>(root, "VehicleStore");
        vehicleStore.spawnPoint = storeSpot;
        vehicleStore.scenarioKey = MenuBackdrops.StoreKey;
        vehicleStore.scenarios = scenarios;
        var reboqueStore = Child<ReboqueStore>(root, "ReboqueStore");
        reboqueStore.spawnPoint = storeSpot;
        reboqueStore.scenarioKey = MenuBackdrops.StoreKey;
        reboqueStore.scenarios = scenarios;
        root.SetActive(true);
        return new GarageSet(vehicleGarage, trailerGarage, vehicleStore, reboqueStore);
    }

    private static T Child<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<T>();
    }
}
