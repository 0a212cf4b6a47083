/*
 * Keeps a chosen index into a list of option strings and builds the pop-up for picking another one
 * on each opening. A click leads to Show, which puts a full-canvas blocker and then the list under
 * the topmost canvas; a click on an item runs Choose, one on the blocker runs Hide. Both Value and
 * SetValueWithoutNotify go through Set, which clamps the index and refreshes the caption. Options
 * should be filled before an index is set, because with no options every index becomes 0.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A button that shows the chosen option and, when clicked, opens the list of <see cref="Options"/> over
/// everything else on its canvas. Picking an item sets <see cref="Value"/>; a press anywhere outside the list
/// closes it without a change.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private GameObject? blocker;
    private GameObject? list;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>
    /// Read when the list opens, so later edits don't alter an open list. If it shrinks to 3
    /// options meanwhile, picking old item 4 is clamped to 2.
    /// </summary>
    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 40f;
    public float ItemFontSize { get; set; } = 22f;
    public Color ListColor { get; set; } = new(0.16f, 0.17f, 0.2f, 0.98f);
    public Color ItemColor { get; set; } = new(0.22f, 0.23f, 0.27f);
    public Color ChosenItemColor { get; set; } = new(0.3f, 0.42f, 0.6f);
    public Color ItemTextColor { get; set; } = Color.White;

    public bool IsExpanded => list.IsAlive() && list.ActiveSelf;

    /// <summary>Index of the chosen option, kept inside the list (0 when it is empty).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Shows the chosen option again after <see cref="Options"/> changed.</summary>
    public void RefreshShownValue()
    {
        // Clamping here raises no OnValueChanged, even when the index moves: with value 5 and 3
        // options left it silently becomes 2.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (CaptionText is not null) CaptionText.Content = Options.Count == 0 ? "" : Options[value];
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The pop-up hangs under the root canvas, not under this object, so it would stay open if
        // not closed here.
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = RootCanvas();
        if (canvas is null) return;
        var canvasRect = canvas.GetComponent<RectTransform>() ?? canvas.GameObject.AddComponent<RectTransform>();
        float scale = canvas.ScaleFactor;
        var own = RectTransform.ScreenRect;
        var canvasSize = canvasRect.Size;

        blocker = Child(canvas.Transform, "Dropdown Blocker");
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        float height = ItemHeight * Options.Count;
        float top = own.YMax / scale;
        // Edges are divided by scale to turn pixels into canvas units, with y growing downward. At
        // scale 1 on a 720-high canvas, a dropdown from 600 to 640 with four 40-unit items would
        // reach 800, so the list starts at 440 instead. When neither side has room it stays below.
        if (top + height > canvasSize.Y && own.Y / scale - height >= 0) top = own.Y / scale - height;
        list = Child(canvas.Transform, "Dropdown List");
        var listRect = list.GetComponent<RectTransform>()!;
        listRect.Place(Vector2.Zero, new Vector2(own.Width / scale, height), new Vector2(own.X / scale, top));
        list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++) AddItem(list.Transform, i);
    }

    public void Hide()
    {
        Drop(ref list);
        Drop(ref blocker);
    }

    private void AddItem(Transform parent, int index)
    {
        var item = Child(parent, "Item " + index);
        var rect = item.GetComponent<RectTransform>()!;
        // Anchored to the parent's top edge at full width, so item 2 at height 40 starts 80 units
        // down.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, ItemHeight);
        rect.AnchoredPosition = new Vector2(0f, index * ItemHeight);
        item.AddComponent<Image>().Color = index == value ? ChosenItemColor : ItemColor;
        // The lambda captures this call's own index; written inside Show's for loop it would share
        // one i, already past the end by the time of a click.
        item.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
        var label = Child(item.Transform, "Label");
        label.GetComponent<RectTransform>()!.Stretch(12f, 0f, 12f, 0f);
        var text = label.AddComponent<Text>();
        text.Content = Options[index];
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.WrapWords = false;
        text.RaycastTarget = false;
    }

    private void Choose(int index)
    {
        // Closed first, so OnValueChanged listeners already see IsExpanded as false.
        Hide();
        Value = index;
    }

    private void Set(int index, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        // Compared after clamping: with 3 options and value 2, setting 9 gives 2 again and
        // notifies nobody.
        bool changed = clamped != value;
        value = clamped;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }

    private Canvas? RootCanvas()
    {
        Canvas? root = null;
        // Climbs to the very top without stopping at the first match, so the outermost canvas
        // wins.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static void Drop(ref GameObject? go)
    {
        if (go.IsAlive())
        {
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
        go = null;
    }
}
