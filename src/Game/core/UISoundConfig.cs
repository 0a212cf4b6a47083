using Engine.Assets;

namespace Game.Core;

/// <summary>
/// The interface's sounds (a data asset): the list played by id, the two button-click presets, and three more
/// presets kept in the asset that no code plays.
/// </summary>
public sealed partial class UISoundConfig : DataAsset
{
    public const string ResourceName = "audio/UISoundConfig";

    public UISound[] sounds = Array.Empty<UISound>();
    public UISound? ButtonClick;
    public UISound? ButtonClickDisabled;
    public UISound? PopupOpen;
    public UISound? PopupClose;
    public UISound? Error;

    /// <summary>The first record whose id equals <paramref name="soundId"/> exactly, or null.</summary>
    public UISound? GetClip(string soundId) => sounds.FirstOrDefault(s => s is not null && s.id == soundId);
}
