using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Vehicles;
using Kits.CameraRig;
using Kits.Sky;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Input;

namespace Game.Devtools;

/// <summary>
/// The truck preview (<c>--truck-preview</c>, optionally followed by a catalogue key): one catalogue truck,
/// built from its template outside networked play, settles on a solid ground, seen through its own orbit camera
/// (drag with the right mouse button to go round it, wheel to zoom, V for the cab camera; <see cref="CabFlag"/>
/// starts in the cab), so its model, wheels and suspension can be checked at a glance. The first catalogue truck
/// when no key is given. With <c>--hour</c> the preview gets a sky at that hour; at night the truck's engine runs
/// with the low beams and the left blinker on, seen by a still camera from behind and above, to check its lamps.
/// With <c>--customization FILE</c> the truck shows the customization record of that JSON file.
/// </summary>
public sealed class TruckPreview : Component
{
    public const string Flag = "--truck-preview";

    /// <summary>With the preview: the player drives the truck, with the driving HUD over it.</summary>
    public const string DriveFlag = "--drive";

    /// <summary>With <see cref="Flag"/>: start in the cab camera.</summary>
    public const string CabFlag = "--cab";

    /// <summary>With <see cref="Flag"/>: a JSON file of a truck customization record that the truck shows.</summary>
    public const string CustomizationFlag = "--customization";

    /// <summary>The preview camera outranks the scene's main camera.</summary>
    private const int CameraPriority = 10;

    private static readonly Vector3 TruckPosition = new(10f, 0.05f, 6f);

    public VehicleController? truck;

    private CameraChanger? cameras;
    private KeyboardSceneInputProvider? viewInput;

    protected override void Start()
    {
        if (truck is null) return;
        if (Application.Options.Has(DriveFlag)) Drive(truck);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[TruckPreview] Showing {0} with {1} wheels", truck.Name, truck.WheelControllers.Count));
        cameras = truck.GetComponent<CameraChanger>();
        cameras?.SetCamera(Application.Options.Has(CabFlag) ? 1 : 0);
        if (OrbitStart.Asked() is not null) GameObject.AddComponent<OrbitStart>().truck = truck;
        viewInput = GetComponent<KeyboardSceneInputProvider>();
        if (SkyDome.Latest is not { IsNight: true }) return;
        truck.Powertrain.Engine.StartEngine();
        truck.Lights.LowBeamLights.TurnOn();
        truck.Lights.ToggleLeftBlinker();
    }

    /// <summary>The view keys work here while nobody drives the truck; a driven truck answers them itself.</summary>
    protected override void Update()
    {
        if (truck is null || viewInput is null) return;
        bool driven = truck.Input.AutoSetInput;
        viewInput.Enabled = !driven;
        if (!driven && InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.ChangeCamera())) cameras?.NextCamera();
    }

    /// <summary>The customization record in a JSON file (the record's field names as keys), or null, logged, when it cannot be read.</summary>
    public static TruckCustomizationData? ReadCustomization(string file)
    {
        try
        {
            var record = System.Text.Json.JsonSerializer.Deserialize<TruckCustomizationData>(File.ReadAllText(file), ResourceRegistry.JsonOptions);
            if (record is null) Debug.LogError($"[TruckPreview] {file} holds no customization record; the truck keeps its own look");
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"[TruckPreview] The customization in {file} cannot be read ({e.Message}); the truck keeps its own look");
            return null;
        }
    }

    /// <summary>Builds the preview: the chosen truck, a ground under it and the camera; nothing when the catalogue has no such truck.</summary>
    public static TruckPreview? Build()
    {
        var catalogue = Resources.Load<VehicleDataListSO>(VehicleDataListSO.ResourceName);
        string? key = Application.Options.ValueOf(Flag);
        if (key is not null && key.StartsWith("--", StringComparison.Ordinal)) key = null;
        var entry = key is null ? catalogue?.vehicles.FirstOrDefault() : catalogue?.GetVehicle(key);
        if (entry is null)
        {
            Debug.LogError($"[TruckPreview] No truck '{key}' in the catalogue");
            return null;
        }
        var ground = new GameObject("Preview Ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 400);

        var root = new GameObject(entry.prefab);
        root.Transform.Position = TruckPosition;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.8f);
        TruckTemplates.Build(root, entry);
        if (Application.Options.ValueOf(CustomizationFlag) is { } file && ReadCustomization(file) is { } record)
        {
            // Kept for the controller to show when it starts, as a spawned truck's record is: its modules may not be gathered yet.
            root.GetComponentInChildren<TruckCustomizationController>(includeInactive: true)?.Load(record, false);
            Debug.Log($"[TruckPreview] Showing the customization in {file}");
        }

        bool night = false;
        if (Application.Options.Has(SkyDevOptions.HourOption))
        {
            var sky = new GameObject(TimeOfDayTemplate.Name);
            TimeOfDayTemplate.Build(sky);
            night = sky.GetComponent<SkyDome>()!.IsNight;
        }

        var camera = new GameObject("Preview Camera");
        camera.AddComponent<Camera>().Priority = CameraPriority;
        camera.AddComponent<KeyboardSceneInputProvider>();
        if (night)
        {
            // A still view from behind and above: the rear lamps, the markers and the road the headlights light.
            camera.Transform.Position = TruckPosition + new Vector3(7f, 7f, -9f);
            camera.Transform.LookAt(TruckPosition + new Vector3(-5f, 0f, 7f));
        }
        else
        {
            camera.AddComponent<CameraBrain>();
            camera.Transform.Position = TruckPosition + new Vector3(-10f, 3f, 1f);
            camera.Transform.LookAt(TruckPosition + new Vector3(0, 1.4f, 0));
        }

        var preview = camera.AddComponent<TruckPreview>();
        preview.truck = root.GetComponent<VehicleController>();
        return preview;
    }

    /// <summary>Binds the player to the truck as a drive would, in the gameplay state so the HUD shows.</summary>
    private static void Drive(VehicleController truck)
    {
        GameStateManager.Instance.SetState(GameState.Gameplay);
        VehiclePlayerController.GetOrCreatePlayerController().Initialize(truck);
    }
}
