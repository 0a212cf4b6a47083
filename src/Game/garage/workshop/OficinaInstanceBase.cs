using Engine.Objects;
using Game.Core;
using Game.Garage;

namespace Game.Oficina;

/// <summary>
/// One workshop visit on a display copy of a truck or trailer. The truck and trailer workshops derive from it;
/// the base raises the two events and opens the workshop canvas. <see cref="OnExitOficina"/> serves one visit:
/// it is raised first when the visit ends and then loses all its listeners, so every caller adds its own.
/// </summary>
public class OficinaInstanceBase : Component
{
    /// <summary>The key of the warning a visit that cannot open shows.</summary>
    public const string NoVehicleKey = "Oficina.SemVeiculo";

    /// <summary>Where the display copy stands (position and rotation).</summary>
    public Transform? spawnPoint;

    /// <summary>Raised once the workshop's screens have opened.</summary>
    public event Action? OnEnterOficina;

    /// <summary>Raised first when the visit ends; all its listeners are removed right after.</summary>
    public event Action? OnExitOficina;

    private static readonly IReadOnlyDictionary<string, ModuleBase> EmptyModules = new Dictionary<string, ModuleBase>();

    private Action? purchaseSnapshot;

    /// <summary>A purchase is under way: a failed save is the store strip's to report and undo.</summary>
    public bool InPurchase { get; private set; }

    /// <summary>A save attempted during the running purchase failed.</summary>
    public bool PurchaseSaveFailed { get; private set; }

    /// <summary>The number of listeners <see cref="OnExitOficina"/> holds.</summary>
    public int ExitListenerCount => OnExitOficina?.GetInvocationList().Length ?? 0;

    /// <summary>Starts a visit for <paramref name="data"/> (a live vehicle, an inventory item, or none).</summary>
    public virtual void EnterOficina(object? data)
    {
        RaiseEnterOficina();
        UIManager.GetScreen<OficinaCanvas>()?.Initialize(this);
    }

    /// <summary>Ends the visit: raises <see cref="OnExitOficina"/>, drops its listeners, then <see cref="DestroyTarget"/>.</summary>
    public virtual void ExitOficina()
    {
        RaiseExitOficina();
        DestroyTarget();
    }

    /// <summary>Module id to module of the vehicle being edited; empty while no copy is up.</summary>
    public virtual IReadOnlyDictionary<string, ModuleBase> GetCurrentModules() => EmptyModules;

    public virtual void DestroyTarget() { }

    /// <summary>Writes the copy's modules into the edited record and saves.</summary>
    public virtual void ApplyChanges() { }

    /// <summary>Puts the record's values back on the copy's modules, dropping unsaved changes.</summary>
    public virtual void ReloadChanges() { }

    /// <summary>Whether the edited record's purchases hold <paramref name="itemId"/> (exact, case-sensitive).</summary>
    public virtual bool HasPurchasedItem(string itemId) => false;

    /// <summary>Adds <paramref name="itemId"/> to the edited record's purchases; saving is the caller's.</summary>
    public virtual void PurchaseItem(string itemId) { }

    /// <summary>Starts a purchase: the edited record is kept as it stands so that a failed save can put it back.</summary>
    public void BeginPurchase()
    {
        purchaseSnapshot = CaptureRecord();
        InPurchase = true;
        PurchaseSaveFailed = false;
    }

    /// <summary>Ends a purchase; when its save failed the record and the copy's modules are put back. True when nothing failed.</summary>
    public bool EndPurchase()
    {
        InPurchase = false;
        var snapshot = purchaseSnapshot;
        purchaseSnapshot = null;
        if (!PurchaseSaveFailed) return true;
        snapshot?.Invoke();
        ReloadChanges();
        return false;
    }

    /// <summary>The edited record kept as it stands, returned as the step that puts it back; null when there is none.</summary>
    protected virtual Action? CaptureRecord() => null;

    /// <summary>Saves after an edit. Outside a purchase a failure shows the save error; inside one it is noted for the strip.</summary>
    protected bool SaveEdits()
    {
        bool saved = GameDataManager.SaveGame(true, reportFailure: !InPurchase);
        if (!saved && InPurchase) PurchaseSaveFailed = true;
        return saved;
    }

    /// <summary>
    /// Gives up a visit that has no display copy to edit: warns, takes away what was spawned, raises
    /// <see cref="OnExitOficina"/> once so the caller restores its view, and never opens the canvas.
    /// </summary>
    protected void RefuseVisit(GameObject? copy, string reason)
    {
        Engine.Logging.Debug.LogWarning($"[{GetType().Name}] The workshop does not open: {reason}");
        if (copy.IsAlive()) Destroy(copy);
        RaiseExitOficina();
        PopupUI.WarningMessage(Localization.GetText(NoVehicleKey), null, false);
    }

    protected void RaiseEnterOficina() => OnEnterOficina?.Invoke();

    /// <summary>Raises the exit event once and drops every listener, also when one of them throws.</summary>
    protected void RaiseExitOficina()
    {
        var listeners = OnExitOficina;
        OnExitOficina = null;
        if (listeners is null) return;
        foreach (Action listener in listeners.GetInvocationList())
        {
            try { listener(); }
            catch (Exception e) { Engine.Logging.Debug.LogException(e, "workshop exit listener"); }
        }
    }
}
