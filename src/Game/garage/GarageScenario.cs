using Engine.Objects;
using Game.Menus;

namespace Game.Garage;

/// <summary>
/// The backdrop scenario a garage or store stands in: switched on (every other one off) while it is entered and
/// off when it is left, through the scene's backdrop-scenario manager; nothing where the scene has none.
/// </summary>
public static class GarageScenario
{
    public static void Show(string? key)
    {
        if (!string.IsNullOrEmpty(key) && MenuScenarioManager.Instance.IsAlive()) MenuScenarioManager.Instance!.SetEnableCenario(key);
    }

    public static void Hide(string? key)
    {
        if (string.IsNullOrEmpty(key) || !MenuScenarioManager.Instance.IsAlive()) return;
        var manager = MenuScenarioManager.Instance!;
        if (manager.currentKey == key) manager.DisableAllCenarios();
    }
}
