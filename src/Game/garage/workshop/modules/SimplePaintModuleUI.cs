using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// The glass tint: one colour from this screen's picker, shown on the display copy at once. Free; closing the screen
/// writes it into the record and saves. The picker stays as the screen's layout has it.
/// </summary>
public sealed class SimplePaintModuleUI : ModuleScreenBase
{
    public SimplePaintModule? simplePaintModule;
    public HSVColorPicker? colorPicker;

    private readonly PaintWidgetListeners listeners;

    public SimplePaintModuleUI() => listeners = new PaintWidgetListeners(SetColor);

    public override bool CanShowForModule(ModuleBase module) => module is SimplePaintModule;

    public override void InitializeForModule(ModuleBase module)
    {
        simplePaintModule = module as SimplePaintModule;
        if (simplePaintModule is null) return;
        colorPicker?.SetColor(simplePaintModule.paintColor, true);
        listeners.Listen(colorPicker);
    }

    public override void Hide()
    {
        base.Hide();
        listeners.Stop(colorPicker);
        this.Visit()?.ApplyChanges();
    }

    public void SetColor(Color color)
    {
        if (!simplePaintModule.IsAlive()) return;
        simplePaintModule.paintColor = color;
        simplePaintModule.UpdateVisual();
    }

    public void UpdateUI() { }
}
