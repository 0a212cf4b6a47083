using Engine.UI;

namespace Game.Core;

/// <summary>
/// A text-entry dialog: a title, an input box and confirm and cancel buttons. Confirming a text shorter than the
/// request's minimum (counted in UTF-16 code units, nothing trimmed) shows the "too short" warning and keeps the
/// dialog open; a valid text is handed to <see cref="OnConfirm"/> and the dialog fades out. Every hide removes
/// the <see cref="OnConfirm"/> listeners and empties the box, so a listener serves one showing.
/// </summary>
public sealed class InputPopupUI : ScreenView
{
    public Text? title;
    public InputField? inputBox;
    public Button? confirmButton;
    public Button? cancelButton;

    /// <summary>Minimum length of an accepted text, given by each request.</summary>
    public int minText;

    public event Action<string>? OnConfirm;

    protected override void Start()
    {
        confirmButton?.OnClick.AddListener(OnClick_Confirm);
        cancelButton?.OnClick.AddListener(Hide);
    }

    /// <summary>Opens the dialog with <paramref name="placeholderText"/> as the starting text; add the listener to <see cref="OnConfirm"/> after this call.</summary>
    public void ShowPopupInput(string titleText, string placeholderText, int minTextLength, bool cancelable)
    {
        if (title is not null) title.Content = titleText;
        if (inputBox is not null) inputBox.Content = placeholderText;
        minText = minTextLength;
        cancelButton?.GameObject.SetActive(cancelable);
        Show();
    }

    public void OnClick_Confirm()
    {
        var text = inputBox?.Content ?? "";
        if (text.Length < minText)
        {
            PopupUI.WarningMessage(Localization.GetText("Texto.TextoInseridoCurto"), null, false);
            return;
        }
        OnConfirm?.Invoke(text);
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        OnConfirm = null;
        if (inputBox is not null) inputBox.Content = "";
    }
}
