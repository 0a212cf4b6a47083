using Engine.Assets;

namespace Game.Menus;

/// <summary>The key that names one menu backdrop scenario; the scenario and its callers share the asset.</summary>
public sealed class MenuScenarioSO : DataAsset
{
    public string key = "";
}
