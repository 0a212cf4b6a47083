using Engine.Objects;
using Game.Menus;

namespace Game.Garage;

/// <summary>
/// The backdrop scenario a garage or store stands in: switched on (every other one off) while it is entered and
/// off when it is left, through the manager of its scenarios, which wakes first if it still sleeps; nothing
/// without a manager.
/// </summary>
public static class GarageScenario
{
    public static void Show(MenuScenarioManager? scenarios, string? key)
    {
        if (string.IsNullOrEmpty(key) || !scenarios.IsAlive()) return;
        if (!scenarios.GameObject.ActiveSelf) scenarios.GameObject.SetActive(true);
        scenarios.SetEnableCenario(key);
    }

    public static void Hide(MenuScenarioManager? scenarios, string? key)
    {
        if (string.IsNullOrEmpty(key) || !scenarios.IsAlive()) return;
        if (scenarios.currentKey == key) scenarios.DisableAllCenarios();
    }
}
