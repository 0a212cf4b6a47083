using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The legacy skins screen: one row per skin slot of the module; a row asks for a skin code and shows the image it
/// names, its remove button clears the slot. Skins are free: every slot is stored when the screen closes. A code
/// outside the skin-code rule is refused and not stored.
/// </summary>
public sealed class SkinsModuleUI : OficinaModuleUI
{
    public const string AppliedLog = "Skin aplicada com código: ";
    public const string FailedWarning = "Erro ao aplicar skin.";
    public const string RemovingLog = "Removendo Skin ";

    public SkinsCustomizationModule? targetSkinModule;

    /// <summary>Holds the skin rows.</summary>
    public RectTransform? content;

    /// <summary>The template of one row.</summary>
    public Template? itemPrefab;

    public override void ShowModuleUI(VehicleCustomizationModule module)
    {
        base.ShowModuleUI(module);
        targetSkinModule = module as SkinsCustomizationModule;
        RefreshItems();
    }

    public override void CloseModuleUI()
    {
        Save();
        targetSkinModule = null;
        base.CloseModuleUI();
    }

    public override bool CanShowModule(VehicleCustomizationModule module) => module is SkinsCustomizationModule && module.IsAlive();

    public override void UpdateUI()
    {
        if (!targetSkinModule.IsAlive()) return;
        if (Manager is null)
        {
            Debug.LogError(NoManagerError);
            return;
        }
        OficinaManager.SetItemState(OficinaManager.ItemState.Installed);
    }

    /// <summary>One row per skin slot, in the module's order.</summary>
    public void RefreshItems()
    {
        if (content is not null)
            foreach (var child in content.Transform.Children.ToArray()) Destroy(child.GameObject);
        if (!targetSkinModule.IsAlive() || targetSkinModule.skins is not { } skins || content is null || itemPrefab is null) return;
        foreach (var item in skins)
        {
            var row = Instantiate(itemPrefab, content.Transform);
            row.GetComponent<Button>()?.OnClick.AddListener(() => OnClickSetSkin(item));
            foreach (var child in row.Transform.Children)
            {
                if (child.GameObject.GetComponent<Button>() is not { } remove) continue;
                remove.OnClick.AddListener(() => OnClickRemoveSkin(item));
                break;
            }
            if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = "Skin " + item.preset?.displayName;
        }
    }

    /// <summary>Stores every slot's code in the record and saves.</summary>
    public void Save()
    {
        if (!targetSkinModule.IsAlive()) return;
        targetSkinModule.ApplyCustomization();
        Manager?.Save();
    }

    /// <summary>Asks for a code and shows its image in the slot; the code is kept even when no image came.</summary>
    public void OnClickSetSkin(VehicleSkinItem item)
    {
        var popup = SimpleSkinDownloadPopup.Instance;
        if (!popup.IsAlive()) return;
        popup.Show((texture, code) => OnSkinChosen(item, texture, code));
    }

    public void OnClickRemoveSkin(VehicleSkinItem item)
    {
        Debug.Log(RemovingLog + item.materialInstanceId);
        item.savedSkinFile = "";
        targetSkinModule?.SetTexture(null, item);
    }

    private void OnSkinChosen(VehicleSkinItem item, Texture? texture, string code)
    {
        if (!SkinCodes.IsAcceptableEntry(code))
        {
            Debug.LogWarning(SkinCodes.Refusal(code));
            return;
        }
        if (texture is not null) Debug.Log(AppliedLog + code);
        else Debug.LogWarning(FailedWarning);
        item.savedSkinFile = code;
        targetSkinModule?.SetTexture(texture, item);
    }
}
