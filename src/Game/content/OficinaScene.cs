using Engine.Objects;
using Game.Menus;
using Game.Oficina;

namespace Game.Content;

/// <summary>
/// The truck and trailer workshops of a scene: both stand on the spawn point of the workshop hall (the garage
/// backdrop scenario), which they switch on while a visit runs, and are framed by the scene's menu camera.
/// </summary>
public static class OficinaScene
{
    /// <summary>
    /// What hides a module's icon: the display copy's own body (a copy stands on the no-collision layer 10; the
    /// vehicle layers 6 and 7 too, should a copy keep them) and the hall on the default layer.
    /// </summary>
    public const int OccluderMask = (1 << 0) | (1 << 6) | (1 << 7) | (1 << 10);

    /// <summary>How far from the camera a module's icon still shows, m: the menu camera orbits 11 to 15 m from the vehicle.</summary>
    public const float IconReach = 17f;

    public static (TruckOficinaInstance truck, TrailerOficinaInstance trailer) Build(MenuScenarioManager scenarios, bool mainMenu)
    {
        var spot = MenuBackdrops.SpawnPointOf(scenarios, MenuBackdrops.GarageKey);
        var root = new GameObject(mainMenu ? "MenuOficinas" : "GameplayOficinas");
        root.SetActive(false);
        var truck = Child<TruckOficinaInstance>(root, nameof(TruckOficinaInstance));
        truck.spawnPoint = spot;
        truck.scenarioKey = MenuBackdrops.GarageKey;
        truck.scenarios = scenarios;
        var trailer = Child<TrailerOficinaInstance>(root, nameof(TrailerOficinaInstance));
        trailer.spawnPoint = spot;
        trailer.scenarioKey = MenuBackdrops.GarageKey;
        trailer.scenarios = scenarios;
        root.SetActive(true);
        return (truck, trailer);
    }

    private static T Child<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<T>();
    }
}
