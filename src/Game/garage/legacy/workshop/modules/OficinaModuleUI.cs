using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// Base of the legacy workshop's module screens: shown for one module from <see cref="ShowModuleUI"/> to
/// <see cref="CloseModuleUI"/>, where the module shows its saved state again unless the screen stored it first.
/// Hidden when created.
/// </summary>
public class OficinaModuleUI : Component
{
    public const string NoManagerError = "OficinaManager.Instance is Null";

    public VehicleCustomizationModule? targetModule;

    private CanvasGroup? _canvasGroup;

    public CanvasGroup? canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>Fully shown.</summary>
    public bool IsVisible => canvasGroup is { Alpha: 1f };

    protected static OficinaManager? Manager => OficinaManager.Instance.IsAlive() ? OficinaManager.Instance : null;

    protected static OficinaManagerUI? ManagerUI => UIManager.GetScreen<OficinaManagerUI>();

    protected override void Awake() => SetShown(false);

    public virtual void ShowModuleUI(VehicleCustomizationModule module)
    {
        SetShown(true);
        targetModule = module;
    }

    public virtual void CloseModuleUI()
    {
        SetShown(false);
        if (Manager is { } manager && targetModule.IsAlive() && ReferenceEquals(manager.currentModule, targetModule)) manager.StopCustomizationModule();
    }

    public virtual bool CanShowModule(VehicleCustomizationModule module) => false;

    public virtual void UpdateUI() { }

    private void SetShown(bool shown)
    {
        if (canvasGroup is not { } group) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
