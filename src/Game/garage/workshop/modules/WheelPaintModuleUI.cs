using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// Paints the rims' primary and secondary materials and the nut covers with the shared picker and panel. Each opening
/// starts on the primary material; choosing another material leaves the widgets where they are, and the next move
/// paints the newly chosen one. Free; closing the screen writes the paint into the record and saves.
/// </summary>
public sealed class WheelPaintModuleUI : ModuleScreenBase
{
    /// <summary>Which of the wheel's materials the widgets paint.</summary>
    public enum WheelMaterialIndex
    {
        Primary = 0,
        Secondary = 1,
        CapaPorcas = 2,
    }

    public WheelPaintModule? wheelPaintModule;
    public HSVColorPicker? colorPicker;
    public VehiclePaintProperties? vehiclePaintProperties;
    public WheelMaterialIndex wheelMaterialIndex;
    public Button? primaryMaterialButton;
    public Button? secondaryMaterialButton;
    public Button? capaPorcasButton;

    private readonly PaintWidgetListeners listeners;
    private bool wired;

    public WheelPaintModuleUI() => listeners = new PaintWidgetListeners(SetColor, SetMetallic, SetSmoothness);

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        primaryMaterialButton?.OnClick.AddListener(() => SwitchMaterialIndex(WheelMaterialIndex.Primary));
        secondaryMaterialButton?.OnClick.AddListener(() => SwitchMaterialIndex(WheelMaterialIndex.Secondary));
        capaPorcasButton?.OnClick.AddListener(() => SwitchMaterialIndex(WheelMaterialIndex.CapaPorcas));
    }

    public override bool CanShowForModule(ModuleBase module) => module is WheelPaintModule;

    /// <summary>Starts on the primary material: widgets silently on its paint, the secondary button only for a rim that has one.</summary>
    public override void InitializeForModule(ModuleBase module)
    {
        wheelPaintModule = module as WheelPaintModule;
        if (wheelPaintModule is null) return;
        colorPicker?.GameObject.SetActive(true);
        vehiclePaintProperties?.GameObject.SetActive(true);
        wheelMaterialIndex = WheelMaterialIndex.Primary;
        colorPicker?.SetColor(CurrentModuleColor(), true);
        vehiclePaintProperties?.SetValues(CurrentModuleMetallic(), CurrentModuleSmoothness(), true);
        listeners.Listen(colorPicker, vehiclePaintProperties);
        primaryMaterialButton?.GameObject.SetActive(true);
        secondaryMaterialButton?.GameObject.SetActive(ModuleHasSecondaryMaterial());
        UpdateUI();
    }

    public override void Hide()
    {
        base.Hide();
        listeners.Stop(colorPicker, vehiclePaintProperties);
        colorPicker?.GameObject.SetActive(false);
        vehiclePaintProperties?.GameObject.SetActive(false);
        this.Visit()?.ApplyChanges();
    }

    /// <summary>Chooses the material the next move paints; the widgets keep their values.</summary>
    public void SwitchMaterialIndex(WheelMaterialIndex index)
    {
        wheelMaterialIndex = index;
        UpdateUI();
    }

    /// <summary>The chosen material's colour; white when there is no module.</summary>
    public Color CurrentModuleColor() => wheelPaintModule is not { } module ? Color.White : wheelMaterialIndex switch
    {
        WheelMaterialIndex.Primary => module.primColor,
        WheelMaterialIndex.Secondary => module.secColor,
        WheelMaterialIndex.CapaPorcas => module.capaPorcasColor,
        _ => Color.White,
    };

    public float CurrentModuleMetallic() => wheelPaintModule is not { } module ? 0f : wheelMaterialIndex switch
    {
        WheelMaterialIndex.Primary => module.primMetallic,
        WheelMaterialIndex.Secondary => module.secMetallic,
        WheelMaterialIndex.CapaPorcas => module.capaPorcasMetallic,
        _ => 0f,
    };

    public float CurrentModuleSmoothness() => wheelPaintModule is not { } module ? 0f : wheelMaterialIndex switch
    {
        WheelMaterialIndex.Primary => module.primSmoothness,
        WheelMaterialIndex.Secondary => module.secSmoothness,
        WheelMaterialIndex.CapaPorcas => module.capaPorcasSmoothness,
        _ => 0f,
    };

    /// <summary>Whether the rim on the wheels has a second material to paint (and the module a material for it).</summary>
    public bool ModuleHasSecondaryMaterial()
    {
        if (wheelPaintModule is not { } module || module.secReferenceMaterial is null) return false;
        return module.wheelInstance is { } rim && rim.HasSecondaryMaterial();
    }

    public void SetColor(Color color)
    {
        if (!wheelPaintModule.IsAlive()) return;
        switch (wheelMaterialIndex)
        {
            case WheelMaterialIndex.Primary: wheelPaintModule.primColor = color; break;
            case WheelMaterialIndex.Secondary: wheelPaintModule.secColor = color; break;
            case WheelMaterialIndex.CapaPorcas: wheelPaintModule.capaPorcasColor = color; break;
        }
        Changed();
    }

    public void SetMetallic(float value)
    {
        if (!wheelPaintModule.IsAlive()) return;
        switch (wheelMaterialIndex)
        {
            case WheelMaterialIndex.Primary: wheelPaintModule.primMetallic = value; break;
            case WheelMaterialIndex.Secondary: wheelPaintModule.secMetallic = value; break;
            case WheelMaterialIndex.CapaPorcas: wheelPaintModule.capaPorcasMetallic = value; break;
        }
        Changed();
    }

    public void SetSmoothness(float value)
    {
        if (!wheelPaintModule.IsAlive()) return;
        switch (wheelMaterialIndex)
        {
            case WheelMaterialIndex.Primary: wheelPaintModule.primSmoothness = value; break;
            case WheelMaterialIndex.Secondary: wheelPaintModule.secSmoothness = value; break;
            case WheelMaterialIndex.CapaPorcas: wheelPaintModule.capaPorcasSmoothness = value; break;
        }
        Changed();
    }

    /// <summary>Each material button can be pressed unless its material is the chosen one.</summary>
    public void UpdateUI()
    {
        if (primaryMaterialButton is not null) primaryMaterialButton.Interactable = wheelMaterialIndex != WheelMaterialIndex.Primary;
        if (secondaryMaterialButton is not null) secondaryMaterialButton.Interactable = wheelMaterialIndex != WheelMaterialIndex.Secondary;
        if (capaPorcasButton is not null) capaPorcasButton.Interactable = wheelMaterialIndex != WheelMaterialIndex.CapaPorcas;
    }

    private void Changed()
    {
        wheelPaintModule!.UpdateVisual();
        UpdateUI();
    }
}
