using Engine.Objects;
using Game.Freight;
using Game.Garage;
using Game.Oficina;
using Game.Vehicles;
using Game.Vehicles.Trailer;

namespace Game.Menus;

/// <summary>
/// The in-play twin of the main menu's controller: it opens the truck and trailer garages and stores during a
/// drive and the two workshops, and while one is open it switches the world's sky off and a separate menu camera set-up with fixed
/// lighting on, and back when it closes. Each closing is handed back through the caller's exit action: a garage's
/// or store's handler runs the action first and switches the set-up off last, so an action that opens something
/// else finds the set-up as it needs it. Disabled or destroyed, it leaves every garage and store, which runs their
/// pending handlers.
/// </summary>
public sealed class GameplayMenuController : Component
{
    /// <summary>The menu camera set-up of the garages, stores and workshops.</summary>
    public GameObject? cameraScene;

    /// <summary>The fixed lighting used while a menu is open.</summary>
    public StaticAmbient? staticAmbient;

    public VehicleGarage? vehicleGarage;
    public TrailerGarage? trailerGarage;
    public VehicleStore? vehicleStore;
    public ReboqueStore? reboqueStore;
    public TruckOficinaInstance? truckOficinaInstance;
    public TrailerOficinaInstance? trailerOficinaInstance;

    /// <summary>The live controller; a destroyed one keeps the place until the next controller takes it.</summary>
    public static GameplayMenuController? Instance { get; private set; }

    /// <summary>The menu set-up is on.</summary>
    public bool IsMenuSetupActive { get; private set; }

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        staticAmbient?.SetActive(false);
    }

    protected override void OnDisable() => ExitAll();

    protected override void OnDestroy() => ExitAll();

    /// <summary>On: sky object off, menu camera on, static ambient on; off: the reverse.</summary>
    public void SetCameraAndAmbientActive(bool active)
    {
        IsMenuSetupActive = active;
        if (TimeOfDay.Instance.IsAlive()) TimeOfDay.Instance.GameObject.SetActive(!active);
        if (cameraScene.IsAlive()) cameraScene.SetActive(active);
        if (staticAmbient.IsAlive()) staticAmbient.SetActive(active);
    }

    /// <summary>Opens the truck garage under the menu set-up; with an action, leaving the garage runs it and then switches the set-up off.</summary>
    public void StartTruckGarage(Action? OnExitGarageAction)
    {
        if (!vehicleGarage.IsAlive()) return;
        SetCameraAndAmbientActive(true);
        vehicleGarage.EnterGarage();
        if (OnExitGarageAction is not null) vehicleGarage.OnExitGarage += () => RunThenClose(OnExitGarageAction);
    }

    /// <summary>As <see cref="StartTruckGarage"/>, for the trailer garage.</summary>
    public void StartTrailerGarage(Action? OnExitGarageAction)
    {
        if (!trailerGarage.IsAlive()) return;
        SetCameraAndAmbientActive(true);
        trailerGarage.EnterGarage();
        if (OnExitGarageAction is not null) trailerGarage.OnExitGarage += () => RunThenClose(OnExitGarageAction);
    }

    /// <summary>As <see cref="StartTruckGarage"/>, for the truck store.</summary>
    public void StartStore(Action? OnExitStoreAction)
    {
        if (!vehicleStore.IsAlive()) return;
        SetCameraAndAmbientActive(true);
        vehicleStore.EnterStore();
        if (OnExitStoreAction is not null) vehicleStore.OnExitStore += () => RunThenClose(OnExitStoreAction);
    }

    /// <summary>Opens the trailer store; leaving it always switches the set-up off, after the action when one is given.</summary>
    public void StartTrailerStore(Action? OnExitStoreAction)
    {
        if (!reboqueStore.IsAlive()) return;
        SetCameraAndAmbientActive(true);
        reboqueStore.EnterStore();
        reboqueStore.OnExitStore += () => RunThenClose(OnExitStoreAction);
    }

    /// <summary>
    /// Opens the truck workshop for a driven truck (none: the player's selected truck) under the menu set-up. Leaving
    /// it switches the set-up off first and then runs the action, so an action that re-enters a garage keeps it on.
    /// </summary>
    public void OpenTruckOficina(TruckInstance? truck, Action? OnExitOficinaAction)
    {
        if (!truckOficinaInstance.IsAlive()) return;
        DestroyPreviews();
        SetCameraAndAmbientActive(true);
        truckOficinaInstance.OnExitOficina += () => CloseThenRun(OnExitOficinaAction);
        truckOficinaInstance.EnterOficina(truck);
    }

    /// <summary>As <see cref="OpenTruckOficina"/>, for the trailer workshop (none: the player's selected trailer).</summary>
    public void OpenTrailerOficina(TrailerInstance? trailer, Action? OnExitOficinaAction)
    {
        if (!trailerOficinaInstance.IsAlive()) return;
        DestroyPreviews();
        SetCameraAndAmbientActive(true);
        trailerOficinaInstance.OnExitOficina += () => CloseThenRun(OnExitOficinaAction);
        trailerOficinaInstance.EnterOficina(trailer);
    }

    /// <summary>Leaves the truck garage, the trailer garage, the truck store and the trailer store, in this order, then switches the set-up off.</summary>
    public void Exit()
    {
        ExitAll();
        SetCameraAndAmbientActive(false);
    }

    private void ExitAll()
    {
        if (vehicleGarage.IsAlive()) vehicleGarage.Exit();
        if (trailerGarage.IsAlive()) trailerGarage.Exit();
        if (vehicleStore.IsAlive()) vehicleStore.Exit();
        if (reboqueStore.IsAlive()) reboqueStore.Exit();
    }

    private void DestroyPreviews()
    {
        if (vehicleGarage.IsAlive()) vehicleGarage.DestroyVehicle();
        if (trailerGarage.IsAlive()) trailerGarage.DestroyTrailer();
    }

    private void CloseThenRun(Action? action)
    {
        SetCameraAndAmbientActive(false);
        action?.Invoke();
    }

    private void RunThenClose(Action? action)
    {
        action?.Invoke();
        SetCameraAndAmbientActive(false);
    }

    internal static void ResetForTests() => Instance = null;
}
