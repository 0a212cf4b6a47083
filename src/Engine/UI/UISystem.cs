using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The interface of one world: its canvases, the layout pass, the event system and the draw list. Each frame,
/// after input and before the components' updates, it lays the canvases out and sends pointer events (fingers,
/// and the mouse as finger 0) to the topmost graphic whose canvas groups let rays through, then the keyboard to
/// the selected widget. With <see cref="LayoutOnDemand"/> (batch mode) nothing is laid out while nothing needs it:
/// a pointer event, or a read of a box (a rect transform's size or screen rectangle, a laid-out position), lays
/// the canvases out first, as the windowed loop would have at its last layout point.
/// </summary>
public sealed class UISystem
{
    /// <summary>The pointer the mouse is, hovering or pressed (the same id as its finger).</summary>
    public const int MousePointerId = 0;

    internal readonly List<Canvas> canvases = new();

    private readonly EngineWorld world;
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<RaycastEntry> raycastTargets = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<Component> layoutScratch = new();
    private int canvasSerial;
    private Rect? safeArea;
    private int layoutEpoch;
    private int laidOutEpoch = -1;
    private bool layingOut;

    internal UISystem(EngineWorld world)
    {
        this.world = world;
    }

    /// <summary>Pixels a pressed pointer must travel before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Lay the canvases out only when something needs their boxes, never just to keep them current (batch mode and
    /// the dedicated server draw nothing). What the game reads stays the same: a read lays out first.
    /// </summary>
    /// <remarks>
    /// One thing a windowed run does that this leaves out: hover. Without a pointer event this frame, a pointer
    /// that has not moved and is over nothing is not tested again against widgets that came under it.
    /// </remarks>
    public bool LayoutOnDemand { get; set; }

    /// <summary>Layout passes over all canvases since the world started (each frame twice, unless on demand).</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>The widget that takes the keyboard, or null.</summary>
    public GameObject? CurrentSelected { get; private set; }

    /// <summary>
    /// A focused text field takes this frame's keys: it had the focus when the frame's events began or has it now
    /// (an Enter or Escape that left the field is still its own). <see cref="Engine.Input.Input"/> answers the rest of
    /// the game as if no key were touched meanwhile.
    /// </summary>
    public bool KeyboardCaptured { get; private set; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize => new(world.ScreenWidth, world.ScreenHeight);

    /// <summary>The part of the window clear of notches, in pixels; the whole window unless set.</summary>
    public Rect SafeArea
    {
        get
        {
            var full = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
            return safeArea is Rect r ? r.Intersect(full) : full;
        }
        set => safeArea = value;
    }

    public string ClipboardText
    {
        get => Clipboard.Text;
        set => Clipboard.Text = value;
    }

    internal ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    internal IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Makes <paramref name="go"/> the selected widget, telling the old one it lost the selection.</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == CurrentSelected) return;
        var old = CurrentSelected;
        CurrentSelected = go;
        var data = new BaseEventData();
        if (old.IsAlive()) Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        if (go.IsAlive()) Execute<ISelectHandler>(go, h => h.OnSelect(data));
    }

    /// <summary>The topmost object whose graphic a pointer ray at this screen point hits now, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        Traverse(null);
        return Hit(screenPoint);
    }

    private GameObject? Hit(Vector2 screenPoint)
    {
        for (int i = raycastTargets.Count - 1; i >= 0; i--)
        {
            var entry = raycastTargets[i];
            if (!entry.ScreenRect.Contains(screenPoint)) continue;
            if (entry.Clip is Rect clip && !clip.Contains(screenPoint)) continue;
            if (!entry.Graphic.IsAlive() || !entry.Graphic.IsActiveAndEnabled) continue;
            return entry.Graphic.GameObject;
        }
        return null;
    }

    /// <summary>True when the pointer with this id was over an interface element at the last event pass.</summary>
    public bool IsPointerOverUI(int pointerId = MousePointerId) =>
        pointers.TryGetValue(pointerId, out var state) && state.Data.PointerCurrent.IsAlive();

    /// <summary>Lays out every canvas: safe areas, size fitters and layout groups, parents first; then scroll views clamp.</summary>
    internal void UpdateLayout()
    {
        if (layingOut) return;
        layingOut = true;
        try
        {
            foreach (var canvas in CanvasesInOrder()) Layout(canvas.GameObject);
        }
        finally
        {
            layingOut = false;
        }
        laidOutEpoch = layoutEpoch;
        LayoutPasses++;
    }

    /// <summary>With layout on demand, lays out when the boxes have not been laid out since the last layout point.</summary>
    internal void EnsureLayout()
    {
        if (LayoutOnDemand && !layingOut && laidOutEpoch != layoutEpoch) UpdateLayout();
    }

    /// <summary>The frame's last layout point, after the late calls: laid out now, or marked stale when on demand.</summary>
    internal void EndOfFrameLayout()
    {
        layoutEpoch++;
        if (!LayoutOnDemand) UpdateLayout();
    }

    /// <summary>
    /// A layout point: lays out, then sends this frame's pointer events (on demand, only when a pointer needs the
    /// boxes), then the keyboard to the selected widget.
    /// </summary>
    internal void ProcessEvents()
    {
        bool typingBefore = TextFieldFocused();
        layoutEpoch++;
        var input = world.Input;
        if (!LayoutOnDemand || PointerActivity(input))
        {
            UpdateLayout();
            Traverse(null);
            bool mouseSeen = false;
            foreach (var touch in input.Touches)
            {
                mouseSeen |= touch.FingerId == MousePointerId;
                HandleTouch(touch, input);
            }
            if (input.MouseActsAsTouch && !mouseSeen)
            {
                var mouse = State(MousePointerId);
                mouse.Data.Delta = input.MousePosition - mouse.Data.Position;
                mouse.Data.Position = input.MousePosition;
                UpdateHover(mouse, Hit(input.MousePosition));
            }
            if (input.ScrollDelta != Vector2.Zero) Scroll(input);
        }
        UpdateSelected();
        KeyboardCaptured = typingBefore || TextFieldFocused();
    }

    /// <summary>True when this frame's input needs the widgets' boxes: a finger, a scroll, or the mouse moved or over something.</summary>
    private bool PointerActivity(InputState input)
    {
        if (input.Touches.Count > 0 || input.ScrollDelta != Vector2.Zero) return true;
        if (!input.MouseActsAsTouch) return false;
        if (!pointers.TryGetValue(MousePointerId, out var mouse)) return input.MousePosition != Vector2.Zero;
        return mouse.Data.Position != input.MousePosition || mouse.Entered.Count > 0;
    }

    private bool TextFieldFocused() =>
        CurrentSelected.IsAlive() && CurrentSelected.ActiveInHierarchy && CurrentSelected.GetComponent<InputField>() is { IsFocused: true, Enabled: true };

    /// <summary>The interface of this frame as draw commands, canvases in rising sort order.</summary>
    internal UIDrawList BuildDrawList(UIDrawList list)
    {
        list.Clear();
        Traverse(list);
        return list;
    }

    internal int NextCanvasSerial() => ++canvasSerial;

    private void HandleTouch(Touch touch, InputState input)
    {
        var state = State(touch.FingerId);
        var data = state.Data;
        data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        var hit = Hit(touch.Position);
        UpdateHover(state, hit);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(state, hit);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                Release(state, hit);
                if (touch.FingerId != MousePointerId || !input.MouseActsAsTouch)
                {
                    UpdateHover(state, null);
                    pointers.Remove(touch.FingerId);
                }
                break;
            default:
                Drag(state);
                break;
        }
    }

    private void Press(PointerState state, GameObject? hit)
    {
        var data = state.Data;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        if (FindHandler<ISelectHandler>(hit) != CurrentSelected) SetSelected(null);
        var press = ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        state.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = press ?? state.ClickTarget;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void Drag(PointerState state)
    {
        var data = state.Data;
        var drag = data.PointerDrag;
        if (!drag.IsAlive()) return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            if (data.PointerPress != drag)
            {
                // A drag that belongs to something else (a list being scrolled) takes the press away from the widget.
                if (data.PointerPress.IsAlive()) Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(drag, h => h.OnDrag(data));
    }

    private void Release(PointerState state, GameObject? hit)
    {
        var data = state.Data;
        if (data.PointerPress.IsAlive()) Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickNow = FindHandler<IPointerClickHandler>(hit);
        if (data.PointerPress is not null && data.EligibleForClick && state.ClickTarget.IsAlive() && state.ClickTarget == clickNow)
            Execute<IPointerClickHandler>(clickNow, h => h.OnPointerClick(data));
        if (data.Dragging && data.PointerDrag.IsAlive()) Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        state.ClickTarget = null;
    }

    private void UpdateHover(PointerState state, GameObject? hit)
    {
        state.Data.PointerCurrent = hit;
        var chain = new List<GameObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        var data = state.Data;
        foreach (var old in state.Entered)
            if (!chain.Contains(old) && old.IsAlive()) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var now in chain)
            if (!state.Entered.Contains(now)) Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
        state.Entered.Clear();
        state.Entered.AddRange(chain);
    }

    private void Scroll(InputState input)
    {
        var mouse = State(MousePointerId);
        mouse.Data.ScrollDelta = input.ScrollDelta;
        ExecuteHierarchy<IScrollHandler>(Hit(input.MousePosition), h => h.OnScroll(mouse.Data));
        mouse.Data.ScrollDelta = Vector2.Zero;
    }

    private void UpdateSelected()
    {
        var selected = CurrentSelected;
        if (selected is null) return;
        if (!selected.IsAlive() || !selected.ActiveInHierarchy)
        {
            SetSelected(null);
            return;
        }
        var data = new BaseEventData();
        Execute<IUpdateSelectedHandler>(selected, h => h.OnUpdateSelected(data));
    }

    private PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var state)) pointers[id] = state = new PointerState(id);
        return state;
    }

    private List<Canvas> CanvasesInOrder()
    {
        ordered.Clear();
        foreach (var c in canvases)
            if (c.IsAlive() && c.IsActiveAndEnabled && c.IsRoot) ordered.Add(c);
        ordered.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        return ordered;
    }

    private void Layout(GameObject go)
    {
        if (!go.ActiveSelf) return;
        int from = layoutScratch.Count;
        layoutScratch.AddRange(go.components);
        for (int i = from; i < layoutScratch.Count; i++)
        {
            var c = layoutScratch[i];
            if (c.Destroyed || !c.Enabled) continue;
            try
            {
                switch (c)
                {
                    case SafeArea safe: safe.Apply(); break;
                    case ContentSizeFitter fitter: fitter.Apply(); break;
                    case LayoutGroup group: group.Arrange(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"layout of '{go.Name}'");
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Layout(children[i].GameObject);
        for (int i = from; i < layoutScratch.Count; i++)
            if (layoutScratch[i] is ScrollRect { Destroyed: false, Enabled: true } scroll) scroll.Clamp();
        layoutScratch.RemoveRange(from, layoutScratch.Count - from);
    }

    /// <summary>Walks the canvases in drawing order, collecting pointer targets and, when asked, draw commands.</summary>
    private void Traverse(UIDrawList? draw)
    {
        EnsureLayout();
        raycastTargets.Clear();
        foreach (var canvas in CanvasesInOrder()) Visit(canvas.GameObject, 1f, true, null, draw);
    }

    private void Visit(GameObject go, float alpha, bool blocks, Rect? clip, UIDrawList? draw)
    {
        if (!go.ActiveSelf) return;
        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (!group.Enabled) continue;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (alpha <= 0f && !blocks) return;
        var rect = go.GetComponent<RectTransform>();
        UISpace? space = rect is null ? null : rect.ComputeSpace();
        if (space is UISpace s)
        {
            foreach (var graphic in go.GetComponents<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled) continue;
                var screen = s.ScreenRect;
                if (blocks && graphic.RaycastTarget) raycastTargets.Add(new RaycastEntry(graphic, screen, clip));
                if (draw is not null && alpha > 0f && (clip is not Rect c || c.Width > 0 && c.Height > 0))
                    Emit(graphic, draw, s, alpha);
            }
        }
        bool masked = space is not null && go.GetComponents<RectMask>().Any(mask => mask.Enabled);
        if (masked)
        {
            var own = space!.Value.ScreenRect;
            clip = clip is Rect outer ? outer.Intersect(own) : own;
            draw?.Add(new UIDrawCommand(UIDrawKind.PushClip, clip.Value, default));
        }
        foreach (var child in go.Transform.Children) Visit(child.GameObject, alpha, blocks, clip, draw);
        if (masked) draw?.Add(new UIDrawCommand(UIDrawKind.PopClip, default, default));
    }

    private void Emit(Graphic graphic, UIDrawList draw, UISpace space, float alpha)
    {
        try
        {
            draw.Material = graphic.MaterialForRendering;
            graphic.Emit(draw, space, graphic.DrawColor(alpha), TextMeasurer);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"drawing '{graphic.Name}'");
        }
        finally
        {
            draw.Material = null;
        }
    }

    /// <summary>Calls the handler on every live component of <paramref name="go"/> that has it; true when one did.</summary>
    internal static bool Execute<T>(GameObject go, Action<T> call) where T : class
    {
        bool handled = false;
        foreach (var component in go.GetComponents<Component>())
        {
            if (component is not T handler || !component.IsActiveAndEnabled) continue;
            handled = true;
            try { call(handler); }
            catch (Exception e) { Debug.LogException(e, $"{typeof(T).Name} on '{go.Name}'"); }
        }
        return handled;
    }

    /// <summary>Sends the event to the nearest object, from <paramref name="start"/> upwards, that handles it.</summary>
    internal static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    /// <summary>The nearest object, from <paramref name="start"/> upwards, with a live component that handles <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var component in t.GameObject.GetComponents<Component>())
                if (component is T && component.IsActiveAndEnabled) return t.GameObject;
        return null;
    }
}
