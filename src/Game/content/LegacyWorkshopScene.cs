using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Game.Devtools;
using Game.Garage;
using Game.Menus;
using Kits.CameraRig;

namespace Game.Content;

/// <summary>
/// Places the legacy workshop beside a scene's selectors: its spawn point is the garage scenario's (so a
/// selector's preview stays where it stands), that scenario is its backdrop, and its orbit camera (off until a
/// visit) circles the vehicle there, above the menu and garage cameras. The display-copy starters for trucks and
/// trailers stand with it.
/// </summary>
public static class LegacyWorkshopScene
{
    /// <summary>Above the garages' camera of a drive, so the workshop's view takes the screen.</summary>
    public const int CameraPriority = MenuBackdrops.GameplayCameraPriority + 10;

    /// <summary>The orbit's centre above the spawn point and the camera's distance from it, m.</summary>
    public const float PivotHeight = 1.6f;
    public const float CameraDistance = 9.5f;

    /// <summary>Where the camera starts: degrees round from straight ahead of the vehicle, and looking down.</summary>
    public const float StartYaw = 35f;
    public const float StartPitch = 12f;

    public static Garage.Oficina Build(Transform parent, MenuScenarioObject? scenario, MenuScenarioManager backdrops, bool mainMenu)
    {
        var root = new GameObject("LegacyWorkshop");
        root.Transform.SetParent(parent, false);
        var spawn = scenario?.spawnPoint;
        var sceneObject = CameraRig(root.Transform, spawn);
        var oficina = root.AddComponent<Garage.Oficina>();
        oficina._vehicleSpawnPoint = spawn;
        oficina.menuScenarioSO = scenario?.menuScenarioSO;
        oficina.scenarios = backdrops;
        oficina.oficinaObjectScene = sceneObject;
        root.AddComponent<VehicleOficina>();
        root.AddComponent<ReboqueOficina>();
        if (mainMenu && LegacyWorkshopDevOption.Wanted && !GameMenuController.IsMenuInitialized) root.AddComponent<LegacyWorkshopDevOption>();
        return oficina;
    }

    /// <summary>The rig (root over the vehicle, yaw pivot, pitch pivot, camera behind), off until a visit.</summary>
    private static GameObject CameraRig(Transform parent, Transform? spawn)
    {
        var scene = new GameObject("Oficina Scene");
        scene.Transform.SetParent(parent, false);
        scene.SetActive(false);
        var rig = new GameObject("CameraOficina");
        rig.Transform.SetParent(scene.Transform, false);
        var centre = (spawn?.Position ?? parent.Position) + new Vector3(0f, PivotHeight, 0f);
        var heading = spawn?.Rotation ?? Quaternion.Identity;
        // The camera stands behind the root, so the root faces back toward the vehicle's front quarter.
        rig.Transform.SetPositionAndRotation(centre, heading * QuaternionEx.Euler(0f, 180f + StartYaw, 0f));
        var yaw = Child(rig.Transform, "Horizontal");
        var pitch = Child(yaw, "Vertical");
        var eye = Child(pitch, "Camera");
        eye.LocalPosition = new Vector3(0f, 0f, -CameraDistance);
        var camera = eye.GameObject.AddComponent<VirtualCamera>();
        camera.Priority = CameraPriority;
        camera.Lens.FieldOfView = 50f;
        var orbit = rig.AddComponent<CameraOficina>();
        orbit.horizontal = yaw;
        orbit.vertical = pitch;
        orbit.cam = camera;
        orbit.currentRotationVertical = StartPitch;
        orbit.lookAtFocus = false;
        return scene;
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }
}
