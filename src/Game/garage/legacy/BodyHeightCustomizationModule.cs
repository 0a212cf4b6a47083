using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;

namespace Game.Garage;

/// <summary>
/// A legacy body height of one axle (front or rear), normalised 0 to 1 as the vehicle's body-height controller
/// keeps it, kept in the record's heights under this module's id. <see cref="installedHeight"/> is the applied
/// height, <see cref="currentHeight"/> the one being chosen.
/// </summary>
public sealed class BodyHeightCustomizationModule : VehicleCustomizationModule
{
    public float installedHeight;
    public float currentHeight;
    public float min;
    public float max = 1f;
    public HeightType heightType;

    /// <summary>The first body-height controller below the vehicle controller above this module; none when there is none.</summary>
    public BodyHeightController? heightController;

    public override void InitializeModule(VehicleCustomizationSystem system)
    {
        vehicleCustomization = system;
        heightController = GetComponentInParent<VehicleController>()?.GetComponentInChildren<BodyHeightController>();
        if (heightController is { } controller)
        {
            bool rear = heightType == HeightType.Rear;
            min = rear ? controller.rearMinHeight : controller.frontMinHeight;
            max = rear ? controller.rearMaxHeight : controller.frontMaxHeight;
            currentHeight = rear ? controller.currentRearHeight : controller.currentFrontHeight;
        }
        LoadCustomization();
    }

    public override void LoadCustomization()
    {
        if (vehicleCustomization?.customizationData is null) return;
        installedHeight = currentHeight = SaveEntry().height;
    }

    public override void ApplyCustomization()
    {
        if (vehicleCustomization is null) return;
        SaveEntry().height = currentHeight;
        LoadCustomization();
    }

    /// <summary>Whether <paramref name="value"/> is exactly the applied height.</summary>
    public bool IsInstalled(float value) => installedHeight == value;

    /// <summary>Chooses a height and shows it on the body.</summary>
    public void SetBodyHeight(float value)
    {
        currentHeight = value;
        UpdateBody();
    }

    /// <summary>Puts the chosen height on this module's axle of the body-height controller, which moves the body there.</summary>
    public void UpdateBody()
    {
        if (heightController is not { } controller) return;
        if (heightType == HeightType.Rear) controller.SetRearHeightNormalized(currentHeight);
        else controller.SetFrontHeightNormalized(currentHeight);
    }

    private BodyHeightModuleSaveData SaveEntry()
    {
        var heights = vehicleCustomization!.Record.bodyHeightModuleSaveDatas ??= new List<BodyHeightModuleSaveData>();
        var entry = heights.Find(h => h?.moduleId == ModuleId);
        if (entry is not null) return entry;
        entry = new BodyHeightModuleSaveData { moduleId = ModuleId, height = currentHeight };
        heights.Add(entry);
        return entry;
    }

    /// <summary>Which axle's height the module sets.</summary>
    public enum HeightType
    {
        Front = 0,
        Rear = 1,
    }
}
