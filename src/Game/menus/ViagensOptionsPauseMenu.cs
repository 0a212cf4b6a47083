using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Kits.Tween;

namespace Game.Menus;

/// <summary>The trips sub-menu of the pause menu: after a confirmation, the truck is taken to a fuel station and the drive resumes two seconds later.</summary>
public sealed class ViagensOptionsPauseMenu : PauseMenuSubScreenPopup
{
    public const string TripWarningKey = "Frases.Aviso.ViajarPostoCombustivel";
    public const float ResumeDelay = 2f;

    public Button? postoDeGasolina;

    public override void RegisterButtons()
    {
        base.RegisterButtons();
        postoDeGasolina?.OnClick.AddListener(() =>
            PopupUI.RequestPopup("", Localization.GetText(TripWarningKey), TravelToGasStation, PopupUI.PopupStyle.ConfirmAndCancel));
    }

    public void TravelToGasStation()
    {
        if (GameplayTruckSimulator.local.IsAlive()) GameplayTruckSimulator.local.TeleportToGasStation();
        if (canvasGroup.IsAlive()) canvasGroup.Interactable = false;
        Tweens.Delay(ResumeDelay, () =>
        {
            Hide();
            pauseMenuPanel?.ResumeGame();
        }).SetTarget(this);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
