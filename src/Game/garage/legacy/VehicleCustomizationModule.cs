using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// Base of the legacy customization modules: each keeps its values in the system's record under its module id,
/// reads them in <see cref="LoadCustomization"/> and writes what the player chose in <see cref="ApplyCustomization"/>.
/// </summary>
public abstract class VehicleCustomizationModule : Component
{
    public VehicleCustomizationModuleData? moduleData;

    /// <summary>The system this module registered with; none before.</summary>
    public VehicleCustomizationSystem? vehicleCustomization;

    /// <summary>Called once by the system when it registers the module.</summary>
    public abstract void InitializeModule(VehicleCustomizationSystem system);

    /// <summary>Shows what the record holds for this module (nothing changes while the system has no record).</summary>
    public abstract void LoadCustomization();

    /// <summary>Writes the module's chosen values into the record, then shows them.</summary>
    public abstract void ApplyCustomization();

    /// <summary>The module id, or an empty text without data.</summary>
    protected string ModuleId => moduleData?.Id ?? "";
}
