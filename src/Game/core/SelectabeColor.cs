using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Tells the shader of a widget's graphic whether the widget is normal, pressed or disabled: the float "_State" on
/// its own copy of the graphic's material is 0, 2 (interactable and pressed) or 4 (not interactable). The material
/// is rebuilt when a pointer goes down or up and whenever the widget's state changes.
/// </summary>
public sealed class SelectabeColor : Component, IMaterialModifier, IPointerDownHandler, IPointerUpHandler
{
    public const float NormalState = 0f;
    public const float PressedState = 2f;
    public const float DisabledState = 4f;

    private static readonly string _statePropertyName = "_State";

    public Selectable? selectable;

    private Material? _material;
    private int? _statePropertyId;
    private bool pressing;
    private float shownState = -1f;

    /// <summary>The copy of the material last handed to the graphic.</summary>
    public Material? ModifiedMaterial => _material;

    /// <summary>The state the shader is told now.</summary>
    public float State
    {
        get
        {
            if (!selectable.IsAlive()) return NormalState;
            if (!selectable.IsInteractable()) return DisabledState;
            return pressing ? PressedState : NormalState;
        }
    }

    protected override void Awake() => selectable = GetComponent<Selectable>();

    protected override void OnEnable()
    {
        pressing = false;
        Rebuild();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressing = true;
        Rebuild();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressing = false;
        Rebuild();
    }

    /// <summary>Interactable flags and canvas groups change without telling anyone; a changed state rebuilds the material.</summary>
    protected override void LateUpdate()
    {
        if (State != shownState) Rebuild();
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        _material = baseMaterial.Clone();
        _statePropertyId ??= Material.PropertyToID(_statePropertyName);
        shownState = State;
        _material.SetFloat(_statePropertyId.Value, shownState);
        return _material;
    }

    private void Rebuild()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic is null) return;
        graphic.SetMaterialDirty();
        // Rebuilt now rather than at the next draw, so the state is known in batch mode too.
        _ = graphic.MaterialForRendering;
    }
}
