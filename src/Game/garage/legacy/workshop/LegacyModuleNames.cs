using Game.Core;

namespace Game.Garage;

/// <summary>What the legacy workshop calls a module: its data's name, a text key, in the player's language.</summary>
public static class LegacyModuleNames
{
    public static string Of(VehicleCustomizationModule? module) =>
        module?.moduleData?.Name is { Length: > 0 } key ? Localization.GetText(key) : "";
}
