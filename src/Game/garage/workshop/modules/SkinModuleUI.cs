using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// A skin slot by its code: apply shows the typed code's image on the display copy and saves it, remove takes the skin
/// off and saves. A code outside the skin-code rule is refused with a message and never stored. Free; text typed but
/// not applied is dropped when the screen closes.
/// </summary>
public sealed class SkinModuleUI : ModuleScreenBase
{
    public const string RefusedCodeKey = "Oficina.Skin.CodigoInvalido";

    public InputField? skinUrlInput;
    public Button? applyButton;
    public Button? removeButton;
    public SkinModule? skinModule;

    private bool wired;

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        applyButton?.OnClick.AddListener(OnApplyButtonClicked);
        removeButton?.OnClick.AddListener(OnRemoveButtonClicked);
    }

    public override bool CanShowForModule(ModuleBase module) => module is SkinModule;

    /// <summary>The field shows the slot's code, without raising its change event.</summary>
    public override void InitializeForModule(ModuleBase module)
    {
        skinModule = module as SkinModule;
        if (skinModule is null) return;
        skinUrlInput?.SetTextWithoutNotify(skinModule.currentSkin ?? "");
    }

    /// <summary>Shows and saves the typed code (spaces around it dropped); a refused code changes nothing.</summary>
    public void OnApplyButtonClicked()
    {
        if (!skinModule.IsAlive()) return;
        var code = (skinUrlInput?.Content ?? "").Trim();
        if (!SkinCodes.IsAcceptableEntry(code))
        {
            Debug.LogWarning("[SkinModuleUI] " + SkinCodes.Refusal(code));
            PopupUI.WarningMessage(Localization.GetText(RefusedCodeKey), null, false);
            return;
        }
        skinModule.currentSkin = code;
        skinModule.UpdateVisual();
        this.Visit()?.ApplyChanges();
    }

    public void OnRemoveButtonClicked()
    {
        if (!skinModule.IsAlive()) return;
        skinModule.currentSkin = "";
        skinUrlInput?.SetTextWithoutNotify("");
        skinModule.UpdateVisual();
        this.Visit()?.ApplyChanges();
    }
}
