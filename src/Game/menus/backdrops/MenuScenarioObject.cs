using Engine.Objects;
using Game.Freight;

namespace Game.Menus;

/// <summary>
/// The root of one backdrop scenario of the menu scene: the scene objects it is made of, switched on and off
/// together, its key asset, the fixed lighting that belongs to it and the point where its vehicle stands.
/// </summary>
public sealed class MenuScenarioObject : Component
{
    public MenuScenarioSO? menuScenarioSO;

    /// <summary>The objects of the scenario, active exactly while it is on.</summary>
    public GameObject[] objects = [];

    public bool isEnabled;

    public StaticAmbient? staticAmbient;

    /// <summary>Where the scenario's vehicle stands and the menu camera orbits.</summary>
    public Transform? spawnPoint;

    /// <summary>The main menu's backdrop truck stands on this scenario's spawn point.</summary>
    public bool displayTruck;

    /// <summary>Stores the state and sets every object of the scenario active or inactive; the lighting is left as it is.</summary>
    public void SetEnabled(bool value)
    {
        isEnabled = value;
        foreach (var go in objects)
            if (go.IsAlive()) go.SetActive(value);
    }
}
