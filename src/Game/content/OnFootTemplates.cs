using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Vehicles.Character;
using Game.Vehicles.Hud;
using GameInput.Mobile;
using Kits.CameraRig;
using Kits.CharacterController;
using Kits.VehiclePhysics;

namespace Game.Content;

/// <summary>
/// The on-foot parts: in the gameplay scene the character with its manager, its two cameras and its HUD; on every
/// truck the exit point at the driver's door and the seated driver seen through the windows.
/// </summary>
public static class OnFootTemplates
{
    public const string CharacterName = "Character";
    public const string ExitPointName = "exit-point";
    public const string SeatedDriverName = "seated-driver";

    /// <summary>Outranks the scene's own camera; the truck's cameras are off while the player walks.</summary>
    public const int CameraPriority = 30;

    /// <summary>Just above the driving HUD.</summary>
    public const int CanvasOrder = VehicleHudTemplate.SortOrder + 1;

    /// <summary>Out from the cab's side, by the driver's door (left-hand drive), m.</summary>
    private const float DoorSideClearance = 0.5f;

    /// <summary>How far in from the cab's front and back the exit point stays, m.</summary>
    private const float DoorInset = 0.4f;

    /// <summary>
    /// Builds the gameplay scene's on-foot objects under <paramref name="parent"/> (the map's root, so they move with
    /// every shift of the origin), asleep: they wake together when the returned root is switched on.
    /// </summary>
    public static GameObject BuildScene(Transform parent)
    {
        var root = new GameObject("OnFoot");
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        var character = Character(root.Transform, out var eye);
        var cameras = Cameras(root.Transform, eye);
        cameras.actor = character;
        Canvas(root.Transform);
        var manager = root.AddComponent<SimpleCharacterManager>();
        manager.localCharacter = character;
        root.AddComponent<KeyboardCharacterInputProvider>();
        root.AddComponent<OnFootKeyboardActions>();
        root.AddComponent<OnFootOriginShift>();
        return root;
    }

    /// <summary>The exit point beside the driver's door, facing the way the truck faces, and the seated driver, on a truck template.</summary>
    public static void AddToTruck(GameObject truck, Vector3 driverEye, Vector3 cabCentre, Vector3 cabSize)
    {
        var exit = new GameObject(ExitPointName);
        exit.Transform.SetParent(truck.Transform, false);
        // Beside the driver's seat, but never past the cab's solid box: the way back in looks for it straight ahead.
        float front = cabCentre.Z + cabSize.Z / 2f - DoorInset, back = cabCentre.Z - cabSize.Z / 2f + DoorInset;
        exit.Transform.LocalPosition = new Vector3(cabCentre.X - (cabSize.X / 2f + DoorSideClearance), 0.3f, Math.Clamp(driverEye.Z - 0.2f, back, front));
        exit.Transform.LocalRotation = Quaternion.Identity;
        exit.AddComponent<CharacterExitVehiclePoint>();

        var seat = new GameObject(SeatedDriverName);
        seat.Transform.SetParent(truck.Transform, false);
        var figure = new GameObject("driver");
        figure.Transform.SetParent(seat.Transform, false);
        // Sat back from the eye, so the legs stay inside the cab's front.
        figure.Transform.LocalPosition = driverEye - new Vector3(0f, CharacterFigure.EyeHeight - 0.1f, 0.45f);
        CharacterFigure.Build(figure, seated: true);
        var driver = seat.AddComponent<SimpleStaticCharacterInVehicle>();
        driver.visualCharacter = figure;
        driver.vehicleBody = truck.Transform;
        driver.vehicleController = truck.GetComponent<VehicleController>();
    }

    private static CharacterBody Character(Transform parent, out Transform eye)
    {
        var go = new GameObject(CharacterName) { Layer = CharacterLayers.Character };
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        var body = go.AddComponent<CharacterBody>();
        body.CollisionMask = CharacterLayers.CollisionMask;
        go.AddComponent<CharacterStateController>();
        go.AddComponent<CharacterInputHandler>();
        go.AddComponent<NormalMovement>();
        CharacterFigure.Build(go, seated: false);
        go.AddComponent<CharacterEnterVehicle>();
        go.AddComponent<CharacterFirstPerson>();
        var eyeObject = new GameObject("eye");
        eyeObject.Transform.SetParent(go.Transform, false);
        eyeObject.Transform.LocalPosition = new Vector3(0f, CharacterFigure.EyeHeight, 0.08f);
        eye = eyeObject.Transform;
        return body;
    }

    private static CharacterCameraManager Cameras(Transform parent, Transform eye)
    {
        var go = new GameObject("CharacterCameras") { Layer = CharacterLayers.Character };
        go.Transform.SetParent(parent, false);
        var reference = Child(go.Transform, "movement-reference");
        var follow = Child(go.Transform, "orbit-follow");

        var third = Child(go.Transform, "third-person");
        var orbit = third.GameObject.AddComponent<CharacterOrbitCamera>();
        orbit.referenceTransform = reference;
        orbit.followPoint = follow;
        var rig = third.GameObject.AddComponent<FreeLookCamera>();
        rig.Priority = CameraPriority;
        rig.Lens.NearClipPlane = 0.1f;
        rig.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.XAxis.MaxSpeed = 1f;
        rig.YAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.YAxis.MaxSpeed = 0.006f;
        rig.Collision = new CameraCollision { PivotHeight = 0.6f, WorldLayers = CharacterLayers.CollisionMask };

        var first = Child(go.Transform, "first-person");
        var eyeCamera = first.GameObject.AddComponent<CharacterOrbitCamera>();
        eyeCamera.referenceTransform = reference;
        eyeCamera.headAnchor = eye;
        var vc = first.GameObject.AddComponent<VirtualCamera>();
        vc.Priority = CameraPriority;
        vc.Lens.FieldOfView = 65f;
        vc.Lens.NearClipPlane = 0.05f;
        var look = new PointOfView();
        foreach (var axis in new[] { look.HorizontalAxis, look.VerticalAxis })
        {
            axis.SpeedMode = AxisSpeedMode.InputValueGain;
            axis.MaxSpeed = 1f;
        }
        look.VerticalAxis.MinValue = -80f;
        look.VerticalAxis.MaxValue = 80f;
        vc.Aim = look;

        var manager = go.AddComponent<CharacterCameraManager>();
        manager.ThirdPerson = orbit;
        manager.FirstPerson = eyeCamera;
        return manager;
    }

    private static void Canvas(Transform parent)
    {
        var canvas = UiFactory.Canvas("CharacterCanvas", parent, CanvasOrder);
        UiFactory.RectOf(canvas).Stretch();
        canvas.GameObject.AddComponent<CanvasGroup>();
        var area = UiFactory.Element("Safe Area", canvas.Transform);
        area.AddComponent<SafeArea>();
        UiFactory.RectOf(area.Transform).Stretch();

        var enter = Face<Button>(area.Transform, "EnterVehicle", "APe.Entrar", new Vector2(1f, 0.5f), new Vector2(180f, 72f), new Vector2(-40f, 0f));
        enter.GameObject.SetActive(false);

        var touch = UiFactory.Element("Touch Controls", area.Transform);
        UiFactory.RectOf(touch.Transform).Stretch();
        var provider = canvas.GameObject.AddComponent<CharacterMobileInputProvider>();
        provider.movementJoystick = TouchJoystick(touch.Transform);
        provider.jumpButton = Face<MobileInputButton>(touch.Transform, "Jump", "APe.Pular", new Vector2(1f, 1f), new Vector2(130f, 96f), new Vector2(-40f, -40f));
        provider.runButton = Face<MobileInputButton>(touch.Transform, "Run", "APe.Correr", new Vector2(1f, 1f), new Vector2(130f, 96f), new Vector2(-190f, -40f));
        provider.perspectiveButton = Face<MobileInputButton>(touch.Transform, "Perspective", "APe.Camera", new Vector2(1f, 1f), new Vector2(130f, 64f), new Vector2(-40f, -156f));
        canvas.GameObject.AddComponent<TouchControlsSwitch>().controls = touch;

        var hud = canvas.GameObject.AddComponent<CharacterCanvas>();
        hud.mobileEnterVehicle = enter;
    }

    /// <summary>A joystick at the bottom left of the screen: a round base with a knob.</summary>
    internal static MobileInputJoystick TouchJoystick(Transform parent)
    {
        var pad = UiFactory.Panel(parent, "Joystick", new Color(0.08f, 0.09f, 0.12f, 0.5f), 110f);
        UiFactory.RectOf(pad).Place(new Vector2(0f, 1f), new Vector2(220f, 220f), new Vector2(48f, -48f));
        var knob = UiFactory.Panel(pad.Transform, "Knob", new Color(1f, 1f, 1f, 0.55f), 45f);
        var knobRect = UiFactory.RectOf(knob);
        knobRect.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 90f));
        knob.RaycastTarget = false;
        var joystick = pad.GameObject.AddComponent<MobileInputJoystick>();
        joystick.background = pad;
        joystick.knob = knob;
        joystick.distance = 110f;
        return joystick;
    }

    /// <summary>A rounded button of the on-foot and photo overlays with a localized label.</summary>
    internal static T Face<T>(Transform parent, string name, string labelKey, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Button, new()
    {
        var image = UiFactory.Panel(parent, name, new Color(0.08f, 0.09f, 0.12f, 0.7f), 12f);
        UiFactory.RectOf(image).Place(anchor, size, position);
        var button = image.GameObject.AddComponent<T>();
        button.TargetGraphic = image;
        var text = UiFactory.LocalizedLabel(image.Transform, "Label", labelKey, UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch();
        return button;
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name) { Layer = CharacterLayers.Character };
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }
}
