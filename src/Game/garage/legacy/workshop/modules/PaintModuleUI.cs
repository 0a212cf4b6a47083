using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Customization.UI;

namespace Game.Garage;

/// <summary>
/// The legacy paint screen: the colour picker previews a colour on the module's material at once; paint is free,
/// and the shown colour is stored when the screen closes.
/// </summary>
public sealed class PaintModuleUI : OficinaModuleUI
{
    public const string SavingLog = "#Paint Module UI# Salvando cor {0}";

    public PaintCustomizationModule? targetPaintModule;
    public HSVColorPicker? colorPicker;
    public Text? moduleDisplayNameText;

    private bool wired;

    protected override void Start()
    {
        if (wired || colorPicker is null) return;
        wired = true;
        colorPicker.onColorChanged.AddListener(OnColorPickerColorChanged);
    }

    public override void ShowModuleUI(VehicleCustomizationModule module)
    {
        base.ShowModuleUI(module);
        if (moduleDisplayNameText is not null) moduleDisplayNameText.Content = LegacyModuleNames.Of(module);
        targetPaintModule = module as PaintCustomizationModule;
        LoadModule();
    }

    public override void CloseModuleUI()
    {
        SaveColor();
        targetPaintModule = null;
        base.CloseModuleUI();
    }

    public override bool CanShowModule(VehicleCustomizationModule module) => module is PaintCustomizationModule && module.IsAlive();

    /// <summary>The picker on the module's shown colour, without raising its change.</summary>
    public void LoadModule()
    {
        if (targetPaintModule is { } module) colorPicker?.SetColor(module.currentColor);
        UpdateUI();
    }

    public override void UpdateUI()
    {
        if (!targetPaintModule.IsAlive()) return;
        if (Manager is null)
        {
            Debug.LogError(NoManagerError);
            return;
        }
        var shown = colorPicker?.GetCurrentColor() ?? targetPaintModule.currentColor;
        OficinaManager.SetItemState(targetPaintModule.IsSavedColor(shown) ? OficinaManager.ItemState.Installed : OficinaManager.ItemState.InInventory);
    }

    public void OnColorPickerColorChanged(Color color) => targetPaintModule?.SetColor(color);

    /// <summary>The shown colour becomes the module's kept colour, written into the record and saved.</summary>
    public void SaveColor()
    {
        if (!targetPaintModule.IsAlive()) return;
        Debug.Log(string.Format(SavingLog, targetPaintModule.currentColor));
        targetPaintModule.savedColor = targetPaintModule.currentColor;
        targetModule?.ApplyCustomization();
        Manager?.Save();
    }

    public void ReloadModule() => targetPaintModule?.LoadCustomization();
}
