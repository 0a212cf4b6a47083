using Engine.Objects;
using Game.Freight.Gps;
using Game.Vehicle.Truck;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Game.Vehicles.Mirrors;

namespace Game.Content;

/// <summary>
/// The resource template of the local player's <see cref="VehiclePlayerController"/>: the desktop keyboard
/// providers for driving, view and truck toggles (live only while a truck is bound) and the truck toggles
/// controller bound with it, the mirror choice, the driving HUD with the touch controls (its mirror switch works the
/// mirror choice), and the GPS's link to the driven truck.
/// </summary>
public static class VehiclePlayerControllerTemplate
{
    public static void Build(GameObject root)
    {
        root.Name = VehiclePlayerController.TemplateName;
        var controller = root.AddComponent<VehiclePlayerController>();
        root.AddComponent<KeyboardVehicleInputProvider>();
        root.AddComponent<KeyboardSceneInputProvider>();
        root.AddComponent<KeyboardTruckInputProvider>();
        var toggles = new GameObject("truck-controller");
        toggles.Transform.SetParent(root.Transform, false);
        controller.InitializeObjects.Add(toggles.AddComponent<TruckController>());
        // Before the HUD: its mirror switch shows the choice the manager has loaded.
        var mirrors = new GameObject("mirror-manager");
        mirrors.Transform.SetParent(root.Transform, false);
        var mirrorManager = mirrors.AddComponent<VehicleMirrorManager>();
        controller.InitializeObjects.Add(mirrorManager);
        var hud = VehicleHudTemplate.Build(root.Transform);
        if (hud.GetComponentInChildren<VehicleHUD_Mirrors>(includeInactive: true) is { } mirrorSwitch) mirrorSwitch.vehicleMirrorManager = mirrorManager;
        controller.InitializeObjects.Add(hud);
        var gps = new GameObject("gps-binding");
        gps.Transform.SetParent(root.Transform, false);
        controller.InitializeObjects.Add(gps.AddComponent<GpsVehicleBinding>());
    }
}
