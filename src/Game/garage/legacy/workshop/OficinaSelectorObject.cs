using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Kits.Gestures;

namespace Game.Garage;

/// <summary>
/// A tappable part of a vehicle in the legacy workshop, bound to one customization module: tapped during a visit it
/// opens that module's screen and swings the workshop camera toward itself. It stands on the vehicle between visits,
/// switched on and off by the workshop manager; while its module is the open one it shows
/// <see cref="selectedMaterial"/> and, unless <see cref="visibleOnSelected"/>, hides itself and its collider so the
/// part under it can be seen.
/// </summary>
public sealed class OficinaSelectorObject : TapSelectable
{
    public const string ClickedLog = "Oficina Selector Clicked ";

    public VehicleCustomizationModule? targetModule;
    public MeshRenderer? meshRenderer;
    public Collider? col;
    public Material? unselectedMaterial;
    public Material? selectedMaterial;

    /// <summary>Stays drawn and tappable while its module is open.</summary>
    public bool visibleOnSelected = true;

    /// <summary>Switched on by the workshop for a visit.</summary>
    public bool IsShowing;

    protected override void Start()
    {
        base.Start();
        GameObject.Layer = 0;
        meshRenderer ??= GetComponent<MeshRenderer>();
        col ??= GetComponent<Collider>();
        if (col is not null) col.IsTrigger = true;
        GameObject.SetActive(IsShowing);
        if (IsShowing) UpdateVisual();
    }

    /// <summary>Shows or hides the selector; shown, it takes the look of the current visit.</summary>
    public void SetEnabled(bool enabled)
    {
        IsShowing = enabled;
        GameObject.SetActive(enabled);
        if (enabled) UpdateVisual();
    }

    /// <summary>Taps count only during a visit.</summary>
    public override void OnSelected(Finger select)
    {
        if (OficinaManager.Instance is not { IsOnOficina: true }) return;
        Click();
        UpdateVisual();
    }

    public void Click()
    {
        Debug.Log(ClickedLog + GameObject.Name);
        if (targetModule.IsAlive() && UIManager.GetScreen<OficinaManagerUI>() is { } ui) ui.OpenModuleContent(targetModule);
        if (CameraOficina.Instance.IsAlive()) CameraOficina.Instance.FocusOnObject(Transform);
    }

    /// <summary>The selected look while this selector's module is the one open in a running visit.</summary>
    public void UpdateVisual()
    {
        var manager = OficinaManager.Instance;
        bool selected = manager is { IsOnOficina: true } && targetModule.IsAlive() && manager.currentModule.IsAlive()
            && ReferenceEquals(targetModule.GameObject, manager.currentModule.GameObject);
        if (meshRenderer is null) return;
        var material = selected ? selectedMaterial : unselectedMaterial;
        if (material is not null) meshRenderer.Material = material;
        bool visible = !selected || visibleOnSelected;
        meshRenderer.Enabled = visible;
        if (col is not null) col.Enabled = visible;
    }
}
