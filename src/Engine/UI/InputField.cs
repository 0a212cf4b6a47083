/*
 * Edits a single line of text held in content, with caret as an index into it, and mirrors both
 * into the text, placeholder and caret graphics. Selection drives focus: OnSelect starts editing,
 * OnUpdateSelected reads the keyboard while focused, and OnDeselect ends it and raises OnEndEdit.
 * Text changes go through SetContent, which enforces the length limit, keeps the caret in range,
 * refreshes the view and then notifies. Code that moves the caret field directly must call
 * RefreshView afterwards. Caret steps and cuts respect surrogate pairs, so that one character is
 * not split into invalid halves.
 */
using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text box. Pressing it selects and focuses it; while focused it takes typed characters at the caret,
/// Backspace and Delete (repeating while held), the arrow, Home and End keys, and Ctrl+V pastes the clipboard.
/// Enter submits and leaves the field, Escape leaves it; leaving raises <see cref="OnEndEdit"/>. The text shows
/// in <see cref="TextComponent"/> (scrolled to keep the caret in view) and <see cref="Placeholder"/> shows while it
/// is empty. Lengths count UTF-16 code units.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    public const float CaretBlinkPeriod = 1f;
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 0.05f;

    /// <summary>
    /// Order matters when several go down in the same frame: RepeatedKey returns the first match
    /// and ignores the rest.
    /// </summary>
    private static readonly KeyCode[] repeatingKeys = { KeyCode.Backspace, KeyCode.Delete, KeyCode.Left, KeyCode.Right };

    private string content = "";
    private int caret;
    private double blinkStart;
    private KeyCode repeatKey;
    /// <summary>
    /// Unscaled time at which the held repeatKey next acts; it has meaning only while repeatKey is
    /// not None.
    /// </summary>
    private double repeatAt;
    private char maskCharacter;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses focus (after a submit too).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>A thin graphic the field moves to the caret and blinks while focused.</summary>
    public Graphic? Caret { get; set; }

    /// <summary>Largest accepted length; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>
    /// When not <c>'\0'</c>, the field shows this character in place of each one typed (a password); <see cref="Content"/>
    /// keeps the typed text.
    /// </summary>
    public char MaskCharacter
    {
        get => maskCharacter;
        set
        {
            maskCharacter = value;
            RefreshView();
        }
    }

    public bool IsFocused { get; private set; }

    public string Content
    {
        get => content;
        // Null becomes empty text, the caret goes to the end, and OnValueChanged fires only if the
        // text differs after trimming to the limit.
        set => SetContent(value ?? "", notify: true);
    }

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, content.Length);
            RefreshView();
        }
    }

    public void SetTextWithoutNotify(string value) => SetContent(value ?? "", notify: false);

    /// <summary>Selects and focuses the field, caret at the end.</summary>
    public void ActivateInputField() => Select();

    protected internal override void Awake()
    {
        base.Awake();
        RefreshView();
    }

    protected internal override void LateUpdate()
    {
        if (Caret is null) return;
        // Shown for the first half of each period counted from blinkStart: visible at 0.3 s,
        // hidden at 0.7 s, visible again at 1.2 s. Unscaled time keeps it independent of the
        // game's time scale.
        bool visible = IsFocused && (GameObject.world.Time.UnscaledTime - blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod * 0.5;
        if (Caret.Enabled != visible) Caret.Enabled = visible;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // A read-only or non-interactable field can still be selected, but never gains focus here,
        // so it takes no keys and raises no OnEndEdit.
        if (!IsInteractable() || ReadOnly) return;
        IsFocused = true;
        caret = content.Length;
        RestartBlink();
        RefreshView();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        if (!IsFocused) return;
        // Cleared before the refresh, which then scrolls the text back to its start, and before
        // listeners run, so they see the field as unfocused.
        IsFocused = false;
        RefreshView();
        OnEndEdit.Invoke(content);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsFocused || TextComponent is null) return;
        // The scroll offset turns a position in the visible box into one along the whole text,
        // which is what IndexAt compares against.
        float x = TextComponent.RectTransform.ScreenToLocal(eventData.Position).X + TextComponent.ScrollX;
        caret = IndexAt(x);
        RestartBlink();
        RefreshView();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused || !IsInteractable()) return;
        var input = GameObject.world.Input;
        bool control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Leaving goes through the selection rather than clearing IsFocused here, so that
            // OnDeselect does the closing work and raises OnEndEdit.
            GameObject.world.UI.SetSelected(null);
            return;
        }
        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.KpEnter))
        {
            // Submitting comes before deselecting, so OnSubmit listeners run ahead of OnEndEdit.
            OnSubmit.Invoke(content);
            GameObject.world.UI.SetSelected(null);
            return;
        }
        if (control && input.GetKeyDown(KeyCode.V)) Insert(SingleLine(GameObject.world.UI.ClipboardText));
        // Typed text is ignored while Ctrl is held, so a shortcut such as Ctrl+V does not also
        // insert its letter.
        if (!control && input.TypedText.Length > 0) Insert(Printable(input.TypedText));
        var key = RepeatedKey(input);
        switch (key)
        {
            case KeyCode.Backspace when caret > 0:
                // Taken before Replace because the boundary must be read from the old text; a
                // surrogate pair goes as two units at once.
                int start = PreviousBoundary(caret);
                Replace(start, caret - start, "");
                caret = start;
                break;
            case KeyCode.Delete when caret < content.Length:
                Replace(caret, NextBoundary(caret) - caret, "");
                break;
            case KeyCode.Left:
                caret = PreviousBoundary(caret);
                break;
            case KeyCode.Right:
                caret = NextBoundary(caret);
                break;
        }
        if (input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (input.GetKeyDown(KeyCode.End)) caret = content.Length;
        if (key != KeyCode.None || input.GetKeyDown(KeyCode.Home) || input.GetKeyDown(KeyCode.End)) RestartBlink();
        // The arrow, Home and End cases set the caret field directly, so the view has to be
        // brought up to date here.
        RefreshView();
    }

    /// <summary>
    /// Returns the key to act on this frame, or None. A key pressed at 0 s acts at once, then from
    /// 0.5 s about every 0.05 s, at most once per call; a newly pressed key takes over from the
    /// held one.
    /// </summary>
    private KeyCode RepeatedKey(InputState input)
    {
        double now = GameObject.world.Time.UnscaledTime;
        foreach (var key in repeatingKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return key;
        }
        if (repeatKey == KeyCode.None) return KeyCode.None;
        if (!input.GetKey(repeatKey))
        {
            repeatKey = KeyCode.None;
            return KeyCode.None;
        }
        if (now < repeatAt) return KeyCode.None;
        repeatAt += RepeatInterval;
        // After a slow frame the missed repeats are dropped, not played in a burst: due at 0.5 and
        // now 0.8, the next is 0.85 rather than 0.55.
        if (repeatAt < now) repeatAt = now + RepeatInterval;
        return repeatKey;
    }

    private void Insert(string text)
    {
        if (text.Length == 0) return;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - content.Length;
            if (room <= 0) return;
            // Trimming the new text here, not in SetContent, protects the existing tail and keeps
            // the caret step equal to what was inserted. With limit 5 and "abcd", pasting "xyz"
            // inserts only "x".
            text = FitInto(text, room);
            // A surrogate pair does not fit into one remaining unit, so FitInto can return
            // nothing.
            if (text.Length == 0) return;
        }
        Replace(caret, 0, text);
        caret += text.Length;
        RestartBlink();
    }

    private void Replace(int start, int length, string with) =>
        SetContent(content.Remove(start, length).Insert(start, with), notify: true, keepCaret: true);

    private void SetContent(string value, bool notify, bool keepCaret = false)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = FitInto(value, CharacterLimit);
        bool changed = value != content;
        content = value;
        if (!keepCaret) caret = content.Length;
        caret = Math.Clamp(caret, 0, content.Length);
        // The view is refreshed before listeners run, so they find text and caret graphics that
        // match the new content.
        RefreshView();
        if (changed && notify) OnValueChanged.Invoke(content);
    }

    private void RefreshView()
    {
        if (Placeholder is not null) Placeholder.Enabled = content.Length == 0;
        if (TextComponent is null) return;
        // One mask character per code unit keeps caret indexes valid in the shown text. It must be
        // assigned before MeasurePrefix is called below.
        TextComponent.Content = maskCharacter == '\0' ? content : new string(maskCharacter, content.Length);
        float caretX = TextComponent.MeasurePrefix(caret);
        float width = TextComponent.RectTransform.Size.X;
        float scroll = TextComponent.ScrollX;
        // Scrolls only as far as needed to show the caret: width 100, caret at 130 and scroll 0
        // give 30.
        if (caretX - scroll > width) scroll = caretX - width;
        if (caretX - scroll < 0) scroll = caretX;
        float full = TextComponent.MeasurePrefix(content.Length);
        // Stops the view running past the end of the text, for example after deletions; text
        // narrower than the box gets scroll 0.
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, full - width));
        TextComponent.ScrollX = IsFocused ? scroll : 0f;
        if (Caret is not null)
            Caret.RectTransform.AnchoredPosition = new Vector2(caretX - TextComponent.ScrollX, Caret.RectTransform.AnchoredPosition.Y);
    }

    private void RestartBlink() => blinkStart = GameObject.world.Time.UnscaledTime;

    private int IndexAt(float x)
    {
        if (TextComponent is null) return content.Length;
        int best = 0;
        float bestDistance = float.MaxValue;
        // The end of the text is a candidate too. NextBoundary returns the length again once
        // there, so the explicit i + 1 is what ends the loop.
        for (int i = 0; i <= content.Length; i = i == content.Length ? i + 1 : NextBoundary(i))
        {
            float d = MathF.Abs(TextComponent.MeasurePrefix(i) - x);
            // The strict comparison gives a tie to the earlier index.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        return index >= 2 && char.IsSurrogatePair(content[index - 2], content[index - 1]) ? index - 2 : index - 1;
    }

    private int NextBoundary(int index)
    {
        if (index >= content.Length) return content.Length;
        return index + 1 < content.Length && char.IsSurrogatePair(content[index], content[index + 1]) ? index + 2 : index + 1;
    }

    private static string FitInto(string text, int room)
    {
        if (text.Length <= room) return text;
        int cut = room;
        // Drops a high surrogate left at the cut, so the result may be one unit shorter than room.
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut];
    }

    private static string Printable(string typed)
    {
        var builder = new System.Text.StringBuilder(typed.Length);
        var elements = StringInfo.GetTextElementEnumerator(typed);
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            // Each text element is kept or dropped whole, judged by its first code unit, so
            // combined characters stay together.
            if (!char.IsControl(element[0])) builder.Append(element);
        }
        return builder.ToString();
    }

    /// <summary>
    /// Breaks become spaces before Printable would strip them and join the words. "\r\n" is
    /// replaced first so that it yields one space, not two.
    /// </summary>
    private static string SingleLine(string text) => Printable(text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' '));
}
