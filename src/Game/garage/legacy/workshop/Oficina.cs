using Engine.Objects;
using Game.Menus;
using Kits.VehiclePhysics;

namespace Game.Garage;

/// <summary>
/// The legacy workshop's place in a scene: where a customized vehicle stands, the backdrop scenario shown during a
/// visit and the scene object (the workshop camera among it) switched on for it. The last one created is
/// <see cref="Instance"/>; without one no visit starts.
/// </summary>
public sealed class Oficina : Component
{
    public static Oficina? Instance { get; private set; }

    public Transform? _vehicleSpawnPoint;

    /// <summary>The backdrop scenario of a visit, by its key.</summary>
    public MenuScenarioSO? menuScenarioSO;

    /// <summary>The backdrop-scenario manager of this workshop's scene; without one, the live manager.</summary>
    public MenuScenarioManager? scenarios;

    /// <summary>Switched on during a visit.</summary>
    public GameObject? oficinaObjectScene;

    /// <summary>Where a customized vehicle stands.</summary>
    public Transform spawnPoint => _vehicleSpawnPoint ?? Transform;

    private MenuScenarioManager? Scenarios => scenarios.IsAlive() ? scenarios : MenuScenarioManager.Instance.IsAlive() ? MenuScenarioManager.Instance : null;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => OficinaManager.OnExit += Oficina_OnExit;

    protected override void OnDisable() => OficinaManager.OnExit -= Oficina_OnExit;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Starts a visit on <paramref name="vehicle"/>; with <paramref name="oficinaScene"/> a vehicle that drives is
    /// first moved onto the workshop's spawn point and the workshop's scenario and scene object come on.
    /// </summary>
    public static void StartOficina(GameObject vehicle, bool oficinaScene)
    {
        var oficina = Instance;
        if (!oficina.IsAlive()) return;
        if (oficinaScene && vehicle.GetComponent<VehicleController>() is { } controller)
        {
            var point = oficina.spawnPoint;
            if (controller.Rigidbody is { } body)
            {
                body.Position = point.Position;
                body.Rotation = point.Rotation;
            }
            else
            {
                vehicle.Transform.SetPositionAndRotation(point.Position, point.Rotation);
            }
            oficina.Oficina_OnStart();
        }
        OficinaManager.StartCustomization(vehicle);
    }

    private void Oficina_OnStart()
    {
        var key = menuScenarioSO?.key;
        if (!string.IsNullOrEmpty(key) && Scenarios is { } manager) GarageScenario.Show(manager, key);
        oficinaObjectScene?.SetActive(true);
    }

    private void Oficina_OnExit()
    {
        oficinaObjectScene?.SetActive(false);
        var key = menuScenarioSO?.key;
        if (string.IsNullOrEmpty(key) || Scenarios is not { } manager) return;
        if (manager.GetMenuScenarioObject(key) is { } scenario) scenario.SetEnabled(false);
    }

    internal static void ResetForTests() => Instance = null;
}
