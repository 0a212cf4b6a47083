using Engine.Objects;

namespace Game.Vehicles.Photo;

/// <summary>Keeps one object (a world-space marker of the HUD) out of the pictures: it is off exactly while photo mode is on.</summary>
public sealed class PhotoModeHider : Component
{
    public GameObject? hideObject;

    protected override void Update()
    {
        if (hideObject is null || !hideObject.IsAlive()) return;
        bool active = PhotoModeManager.Active;
        if (hideObject.ActiveSelf == active) hideObject.SetActive(!active);
    }
}
