using Engine.Objects;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// A selector's hand-over to the legacy workshop: its screen goes without showing what follows it, the preview
/// moves into the workshop, and the selector's start runs again when the visit ends, once.
/// </summary>
public sealed class SelectorWorkshopHandOver
{
    private Action? restart;

    /// <summary>The legacy workshop was opened from the selector and will call it back.</summary>
    public bool isCustomizationActivated => restart is not null;

    /// <summary>Opens the workshop on <paramref name="preview"/>; <paramref name="startSelector"/> runs when it ends.</summary>
    public void Start(GameObject? preview, Action startSelector)
    {
        if (!preview.IsAlive()) return;
        Forget();
        restart = startSelector;
        OficinaManager.OnExit += startSelector;
        UIManager.GetScreen<VehicleSelectorUI>()?.HideWithoutNotify();
        Oficina.StartOficina(preview, true);
    }

    /// <summary>No callback any more (the selector started again or was switched off).</summary>
    public void Forget()
    {
        if (restart is not null) OficinaManager.OnExit -= restart;
        restart = null;
    }
}
