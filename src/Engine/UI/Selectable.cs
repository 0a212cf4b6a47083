using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the widgets a pointer or the keyboard can use. A widget is usable when <see cref="Interactable"/> is
/// set and every canvas group above allows interaction; it still receives pointer events when it is not (so a
/// disabled button can answer a tap), and each widget decides what to do with them. Its target graphic is tinted
/// by <see cref="CurrentSelectionState"/>.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private Graphic? targetGraphic;
    private RectTransform? rect;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.TintSource == this) targetGraphic.TintSource = null;
            targetGraphic = value;
            if (value is not null) value.TintSource = this;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => rect.IsAlive() ? rect : rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    internal Color CurrentTint => Colors.For(CurrentSelectionState);

    /// <summary>Its own flag and every canvas group above allow it to be used.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Makes this widget the selected one, which receives the keyboard.</summary>
    public void Select() => GameObject.world.UI.SetSelected(GameObject);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        if (HasSelection && GameObject.world.UI.CurrentSelected == GameObject) GameObject.world.UI.SetSelected(null);
        HasSelection = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) Select();
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => HasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => HasSelection = false;
}
