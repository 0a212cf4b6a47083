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

    // The body shows a height set by SetBodyHeight rather than the applied one.
    private bool showsPreview;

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

    /// <summary>
    /// Takes the record's height and puts it on the body. While the record holds none for this module, the module
    /// follows the height the body has (its own, or the current customization's) and moves nothing; the entry is
    /// written when a height is applied.
    /// </summary>
    public override void LoadCustomization()
    {
        if (vehicleCustomization?.customizationData is null) return;
        if (FindEntry() is { } entry) installedHeight = entry.height;
        else if (!showsPreview)
        {
            if (heightController is { } controller) installedHeight = heightType == HeightType.Rear ? controller.currentRearHeight : controller.currentFrontHeight;
            currentHeight = installedHeight;
            return;
        }
        currentHeight = installedHeight;
        UpdateBody();
    }

    public override void ApplyCustomization()
    {
        if (vehicleCustomization is null) return;
        SaveEntry().height = currentHeight;
        LoadCustomization();
    }

    /// <summary>Whether <paramref name="value"/> is exactly the applied height.</summary>
    public bool IsInstalled(float value) => installedHeight == value;

    /// <summary>Chooses a height and shows it on the body (a reload shows the applied height again).</summary>
    public void SetBodyHeight(float value)
    {
        currentHeight = value;
        UpdateBody();
        showsPreview = true;
    }

    /// <summary>Puts the chosen height on this module's axle of the body-height controller, which moves the body there.</summary>
    public void UpdateBody()
    {
        showsPreview = false;
        if (heightController is not { } controller) return;
        if (heightType == HeightType.Rear) controller.SetRearHeightNormalized(currentHeight);
        else controller.SetFrontHeightNormalized(currentHeight);
    }

    private BodyHeightModuleSaveData? FindEntry() => vehicleCustomization?.customizationData?.bodyHeightModuleSaveDatas?.Find(h => h?.moduleId == ModuleId);

    private BodyHeightModuleSaveData SaveEntry()
    {
        if (FindEntry() is { } found) return found;
        var entry = new BodyHeightModuleSaveData { moduleId = ModuleId, height = currentHeight };
        (vehicleCustomization!.Record.bodyHeightModuleSaveDatas ??= new List<BodyHeightModuleSaveData>()).Add(entry);
        return entry;
    }

    /// <summary>Which axle's height the module sets.</summary>
    public enum HeightType
    {
        Front = 0,
        Rear = 1,
    }
}
