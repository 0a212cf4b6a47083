using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// Paints one body part: colour from the shared picker, metallic and smoothness from the shared panel, each change
/// shown on the display copy at once. Paint is free; closing the screen writes it into the record and saves.
/// </summary>
public sealed class BodyPaintModuleUI : ModuleScreenBase
{
    public BodyPaintModule? bodyPaintModule;
    public HSVColorPicker? colorPicker;
    public VehiclePaintProperties? vehiclePaintProperties;

    private readonly PaintWidgetListeners listeners;

    public BodyPaintModuleUI() => listeners = new PaintWidgetListeners(SetColor, SetMetallic, SetSmoothness);

    public override bool CanShowForModule(ModuleBase module) => module is BodyPaintModule;

    /// <summary>Shows the module's paint on the widgets (silently) and starts listening to them.</summary>
    public override void InitializeForModule(ModuleBase module)
    {
        bodyPaintModule = module as BodyPaintModule;
        if (bodyPaintModule is null) return;
        colorPicker?.GameObject.SetActive(true);
        vehiclePaintProperties?.GameObject.SetActive(true);
        colorPicker?.SetColor(bodyPaintModule.paintColor, true);
        vehiclePaintProperties?.SetValues(bodyPaintModule.metallic, bodyPaintModule.smoothness, true);
        listeners.Listen(colorPicker, vehiclePaintProperties);
    }

    /// <summary>Stops listening, puts the widgets away and keeps the paint.</summary>
    public override void Hide()
    {
        base.Hide();
        listeners.Stop(colorPicker, vehiclePaintProperties);
        colorPicker?.GameObject.SetActive(false);
        vehiclePaintProperties?.GameObject.SetActive(false);
        this.Visit()?.ApplyChanges();
    }

    public void SetColor(Color color)
    {
        if (!bodyPaintModule.IsAlive()) return;
        bodyPaintModule.paintColor = color;
        bodyPaintModule.UpdateVisual();
    }

    public void SetMetallic(float value)
    {
        if (!bodyPaintModule.IsAlive()) return;
        bodyPaintModule.metallic = value;
        bodyPaintModule.UpdateVisual();
    }

    public void SetSmoothness(float value)
    {
        if (!bodyPaintModule.IsAlive()) return;
        bodyPaintModule.smoothness = value;
        bodyPaintModule.UpdateVisual();
    }

    public void UpdateUI() { }
}
