/*
 * Checks the message popup and the text input dialog: which texts and buttons they show, when
 * their actions run, and how they animate, stack and close. The static PopupUI methods send a
 * request to the one registered popup, which changes its texts and buttons at once and then
 * animates over the following frames. Tests therefore step the game before clicking, because the
 * buttons become usable only when the show animation ends. The input dialog reports through
 * OnConfirm and uses the same popup for its warning. PopupWithoutInstanceTests covers a request
 * made when no popup exists.
 */
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Style = Game.Core.PopupUI.PopupStyle;

namespace Game.Tests.Interface;

public sealed class PopupTests : IDisposable
{
    private readonly GameUi game = new();

    public void Dispose() => game.Dispose();

    private PopupUI Popup => game.Popup;

    /// <summary>
    /// Open means the show animation has finished: full alpha alone is not enough, the group must
    /// accept input too.
    /// </summary>
    private bool IsOpen => Popup.canvasGroup!.Alpha == 1f && Popup.canvasGroup.Interactable;

    [Fact]
    public void Two_requests_in_one_frame_show_the_second_and_confirm_runs_only_its_action_once()
    {
        var runs = new List<string>();
        PopupUI.RequestPopup("Primeiro", "Mensagem um", () => runs.Add("first"), Style.Confirm);
        PopupUI.RequestPopup("Segundo", "Mensagem dois", () => runs.Add("second"), Style.Confirm);
        game.Step(10);

        Assert.Equal(("Segundo", "Mensagem dois"), (Popup.titleText!.Content, Popup.messageText!.Content));
        game.Click(Popup.confirmButton!);
        // The first click has already started the close, so this one must not run the action
        // again.
        game.Click(Popup.confirmButton!);
        game.Step(10);

        Assert.Equal(new[] { "second" }, runs);
        Assert.Equal(0f, Popup.canvasGroup!.Alpha);
        Assert.False(Popup.canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void TheDismissActionRunsOnceWhenThePopupIsCancelledOrReplacedAndNeverWhenItIsConfirmed()
    {
        var runs = new List<string>();
        PopupUI.RequestPopup("Um", "Cancelado", () => runs.Add("confirm 1"), () => runs.Add("dismiss 1"), Style.ConfirmAndCancel);
        game.Step(10);
        game.Click(Popup.cancelButton!);
        game.Step(10);
        PopupUI.RequestPopup("Dois", "Substituído", () => runs.Add("confirm 2"), () => runs.Add("dismiss 2"), Style.ConfirmAndCancel);
        // Replaces "Dois" before a frame has passed, which counts as a dismissal and runs "dismiss
        // 2".
        PopupUI.RequestPopup("Três", "Confirmado", () => runs.Add("confirm 3"), () => runs.Add("dismiss 3"), Style.ConfirmAndCancel);
        game.Step(10);
        game.Click(Popup.confirmButton!);
        game.Step(10);
        // Closing after a confirmation must not add "dismiss 3": each request ends in either its
        // confirm or its dismiss action, not both.
        Popup.Close();

        Assert.Equal(new[] { "dismiss 1", "dismiss 2", "confirm 3" }, runs);
    }

    [Theory]
    [InlineData(Style.ConfirmAndCancel, true, true)]
    [InlineData(Style.Confirm, true, false)]
    [InlineData(Style.Cancel, false, true)]
    [InlineData(Style.None, false, false)]
    public void The_style_decides_which_buttons_show(Style style, bool confirm, bool cancel)
    {
        // No frame is stepped, because the buttons are switched as part of the request.
        PopupUI.RequestPopup("Título", "Texto", style);
        Assert.Equal((confirm, cancel), (Popup.confirmButton!.GameObject.ActiveSelf, Popup.cancelButton!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true, "Aviso", true)]
    [InlineData(false, "Aviso", false)]
    public void A_warning_has_the_warning_title_and_a_cancel_button_when_asked(bool showCancel, string title, bool cancel)
    {
        PopupUI.WarningMessage("Sem combustível.", null, showCancel);
        Assert.Equal(title, Popup.titleText!.Content);
        Assert.Equal(cancel, Popup.cancelButton!.GameObject.ActiveSelf);
        Assert.True(Popup.confirmButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_error_has_the_error_title_and_a_confirmation_keeps_its_own_title()
    {
        PopupUI.ErrorMessage("Falha na conexão.", null);
        Assert.Equal(("Erro", false), (Popup.titleText!.Content, Popup.cancelButton!.GameObject.ActiveSelf));

        // The message comes first and the title second, the reverse of RequestPopup.
        PopupUI.ConfirmMessage("Frete entregue!", "Parabéns");
        Assert.Equal(("Parabéns", "Frete entregue!"), (Popup.titleText.Content, Popup.messageText!.Content));
    }

    [Fact]
    public void The_show_animation_grows_the_panel_in_scaled_time_and_makes_it_usable_at_the_end()
    {
        game.Step(1, 0.05f);
        PopupUI.WarningMessage("Texto", null, false);
        // Clicks are blocked from the first moment, so they can't reach what lies beneath, but the
        // buttons stay unusable until the panel has finished growing.
        Assert.True(Popup.canvasGroup!.BlocksRaycasts);
        Assert.False(Popup.canvasGroup.Interactable);

        game.Step(1, 0.05f);
        // Fade and growth run together: alpha is at 0.5 when the panel has reached 0.9 of its full
        // size.
        Assert.Equal(0.9f, Popup.panel!.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, Popup.canvasGroup.Alpha, 3);
        game.Step(3, 0.05f);

        Assert.Equal(1f, Popup.panel.Transform.LocalScale.Z);
        Assert.True(IsOpen);
    }

    [Fact]
    public void The_popup_waits_while_the_game_time_is_frozen()
    {
        // The popup animates in scaled time, so at scale 0 it makes no progress in any number of
        // frames. A ScreenView differs here: it fades in real time.
        game.World.Time.TimeScale = 0f;
        PopupUI.WarningMessage("Texto", null, false);
        game.Step(30);
        Assert.False(IsOpen);
    }

    [Fact]
    public void Cancel_only_closes_and_never_runs_the_action()
    {
        int runs = 0;
        PopupUI.WarningMessage("Descartar?", () => runs++, true);
        game.Step(10);

        game.Click(Popup.cancelButton!);
        game.Step(10);

        Assert.Equal(0, runs);
        Assert.Equal(0f, Popup.canvasGroup!.Alpha);
        // The panel must return to its closed scale, from which the next show grows again.
        Assert.Equal(PopupUI.ClosedScale, Popup.panel!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_confirm_action_that_opens_another_popup_ends_with_that_popup_open()
    {
        // The second request arrives while the first popup is handling its click. The close that
        // follows a confirmation must not hide the popup that has just been opened.
        PopupUI.WarningMessage("Primeiro", () => PopupUI.ErrorMessage("Segundo", null), false);
        game.Step(10);

        game.Click(Popup.confirmButton!);
        game.Step(10);

        Assert.Equal("Segundo", Popup.messageText!.Content);
        Assert.True(IsOpen);
    }

    [Fact]
    public void A_popup_of_style_none_stays_until_code_closes_it()
    {
        // This style has no buttons, so the player has no way to dismiss it and the caller must
        // call Close.
        PopupUI.RequestPopup("Aguarde", "Salvando...", Style.None);
        game.Step(60);
        Assert.True(IsOpen);

        Popup.Close();
        game.Step(10);

        Assert.Equal(0f, Popup.canvasGroup!.Alpha);
    }

    [Fact]
    public void The_popup_is_drawn_above_the_loading_screen_and_takes_the_clicks()
    {
        // Left unfinished, so the loading screen stays up beneath the popup. Were it drawn on top,
        // it would take the click and runs would stay 0.
        LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        int runs = 0;
        PopupUI.ErrorMessage("Falha ao entrar na sala.", () => runs++);
        game.Step(20);

        game.Click(Popup.confirmButton!);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_second_popup_is_refused_and_gets_no_requests()
    {
        // The popup from the boot is already registered, so this copy is never initialized and its
        // text stays empty.
        var copy = Content.PersistentInterface.BuildPopup(game.Canvas());
        PopupUI.WarningMessage("Só um", null, false);
        game.Step(10);

        Assert.NotSame(copy, Popup);
        Assert.Equal("", copy.messageText!.Content);
        Assert.False(copy.IsInitialized);
    }
}

public sealed class PopupWithoutInstanceTests : IDisposable
{
    private readonly GameUi game = new(boot: false);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_request_with_no_popup_logs_an_error_and_never_runs_the_action()
    {
        using var log = new LogCapture();
        int runs = 0;
        // The request is dropped after logging the error; it is not kept for a popup that might
        // appear later.
        PopupUI.WarningMessage("Olá", () => runs++, true);
        game.Step(10);
        Assert.Equal(0, runs);
        Assert.True(log.Contains("#Popup UI# Don't have PopupUI Instance"));
    }
}

public sealed class InputPopupTests : IDisposable
{
    private readonly GameUi game = new();

    public void Dispose() => game.Dispose();

    private InputPopupUI Dialog => game.InputPopup;

    /// <summary>
    /// Shows the dialog, subscribes a list to OnConfirm and steps until the dialog is usable.
    /// Nothing here unsubscribes: the tests count on the dialog to drop its listeners when it
    /// closes.
    /// </summary>
    private List<string> Open(string start, int minimum, bool cancelable = true)
    {
        var confirmed = new List<string>();
        Dialog.ShowPopupInput("Seu nome", start, minimum, cancelable);
        Dialog.OnConfirm += confirmed.Add;
        game.Step(20);
        return confirmed;
    }

    [Fact]
    public void A_text_shorter_than_the_minimum_shows_the_warning_and_keeps_the_dialog_open()
    {
        // Two characters against a minimum of three. The refusal must keep the typed text, so the
        // player can extend it.
        var confirmed = Open("ab", minimum: 3);

        game.Click(Dialog.confirmButton!);
        game.Step(10);

        Assert.Empty(confirmed);
        Assert.True(Dialog.IsVisible);
        Assert.Equal("ab", Dialog.inputBox!.Content);
        Assert.Equal("Aviso", game.Popup.titleText!.Content);
        Assert.Equal("O texto inserido é muito curto.", game.Popup.messageText!.Content);
        Assert.False(game.Popup.cancelButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("   ")]
    [InlineData("Zé")]
    public void A_long_enough_text_is_handed_over_once_and_the_dialog_closes_empty(string text)
    {
        // The minimum equals the length of the text, which proves the limit inclusive. Three
        // spaces pass as well, so the text is neither trimmed nor checked for blanks.
        var confirmed = Open(text, minimum: text.Length);

        game.Click(Dialog.confirmButton!);
        game.Step(20);

        Assert.Equal(new[] { text }, confirmed);
        Assert.False(Dialog.IsVisible);
        Assert.Equal("", Dialog.inputBox!.Content);
    }

    [Fact]
    public void Typing_into_the_box_then_confirming_hands_over_the_typed_text()
    {
        var confirmed = Open("", minimum: 3);

        // Typing needs focus, which the click on the box gives.
        game.Click(Dialog.inputBox!);
        game.Type("Motorista Zé");
        game.Click(Dialog.confirmButton!);

        Assert.Equal(new[] { "Motorista Zé" }, confirmed);
    }

    [Fact]
    public void Cancelling_drops_the_listener_so_the_next_showing_starts_clean()
    {
        var first = Open("abc", minimum: 1);
        game.Click(Dialog.cancelButton!);
        game.Step(20);
        // If the first listener had survived the cancel, confirming would add "xyz" to both lists.
        var second = Open("xyz", minimum: 1);

        game.Click(Dialog.confirmButton!);

        Assert.Empty(first);
        Assert.Equal(new[] { "xyz" }, second);
    }

    [Fact]
    public void A_dialog_that_cannot_be_cancelled_has_no_cancel_button()
    {
        Open("abc", minimum: 1, cancelable: false);
        Assert.False(Dialog.cancelButton!.GameObject.ActiveSelf);
    }
}
