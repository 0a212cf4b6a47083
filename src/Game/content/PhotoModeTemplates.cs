using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Vehicles.Character;
using Game.Vehicles.Hud;
using Game.Vehicles.Photo;
using GameInput.Mobile;
using Kits.CameraRig;

namespace Game.Content;

/// <summary>
/// Photo mode in the gameplay scene: its manager, the drone (a virtual camera that turns its own object, with a
/// recomposer for the roll) and the overlay with its visibility, exit and hour buttons and the drone's touch controls.
/// </summary>
public static class PhotoModeTemplates
{
    /// <summary>Over the play screen's HUD, under the world map and the loading screen.</summary>
    public const int CanvasOrder = PauseScene.CanvasOrder + 5;

    /// <summary>Builds photo mode under <paramref name="parent"/>, asleep until the returned root is switched on.</summary>
    public static GameObject BuildScene(Transform parent)
    {
        var root = new GameObject("PhotoMode");
        root.SetActive(false);
        root.Transform.SetParent(parent, false);

        var droneObject = new GameObject("Drone") { Layer = CharacterLayers.Character };
        droneObject.Transform.SetParent(root.Transform, false);
        var vc = droneObject.AddComponent<VirtualCamera>();
        vc.Recomposer = new Recomposer();
        vc.Lens.NearClipPlane = 0.1f;
        var drone = droneObject.AddComponent<DroneCamera>();
        drone.rotateTransform = true;
        droneObject.AddComponent<KeyboardDroneInputProvider>();

        Overlay(root.Transform);
        root.AddComponent<PhotoModeManager>().droneCamera = drone;
        return root;
    }

    private static void Overlay(Transform parent)
    {
        var canvas = UiFactory.Canvas("PhotoModeCanvas", parent, CanvasOrder);
        UiFactory.RectOf(canvas).Stretch();
        canvas.GameObject.AddComponent<CanvasGroup>();
        var area = UiFactory.Element("Safe Area", canvas.Transform);
        area.AddComponent<SafeArea>();
        UiFactory.RectOf(area.Transform).Stretch();

        var overlay = canvas.GameObject.AddComponent<PhotoModeCanvas>();
        overlay.exit = OnFootTemplates.Face<Button>(area.Transform, "Exit", "Foto.Sair", new Vector2(1f, 0f), new Vector2(140f, 60f), new Vector2(-24f, 24f));
        overlay.changeVisible = OnFootTemplates.Face<Button>(area.Transform, "ChangeVisible", "Foto.Ocultar", new Vector2(1f, 0f), new Vector2(140f, 60f), new Vector2(-180f, 24f));
        var hours = UiFactory.Element("TimeSetter", area.Transform);
        UiFactory.RectOf(hours.Transform).Place(new Vector2(0.5f, 0f), new Vector2(300f, 60f), new Vector2(0f, 24f));
        overlay.timeSeter = hours;
        overlay.decreaseHourButton = OnFootTemplates.Face<Button>(hours.Transform, "DecreaseHour", "Foto.HoraMenos", new Vector2(0f, 0f), new Vector2(140f, 60f));
        overlay.increaseHourButton = OnFootTemplates.Face<Button>(hours.Transform, "IncreaseHour", "Foto.HoraMais", new Vector2(1f, 0f), new Vector2(140f, 60f));

        var touch = UiFactory.Element("Touch Controls", area.Transform);
        UiFactory.RectOf(touch.Transform).Stretch();
        var provider = canvas.GameObject.AddComponent<DroneCameraMobileInput>();
        provider.moveJoystick = OnFootTemplates.TouchJoystick(touch.Transform);
        provider.upButton = Hold(touch.Transform, "Up", "Foto.Subir", 0, 0);
        provider.downButton = Hold(touch.Transform, "Down", "Foto.Descer", 0, 1);
        provider.rollLeftButton = Hold(touch.Transform, "RollLeft", "Foto.GirarEsquerda", 1, 0);
        provider.rollRightButton = Hold(touch.Transform, "RollRight", "Foto.GirarDireita", 1, 1);
        provider.zoomInButton = Hold(touch.Transform, "ZoomIn", "Foto.Aproximar", 2, 0);
        provider.zoomOutButton = Hold(touch.Transform, "ZoomOut", "Foto.Afastar", 2, 1);
        canvas.GameObject.AddComponent<TouchControlsSwitch>().controls = touch;
    }

    /// <summary>A held button of the drone's pad at the bottom right: column from the right, row from the bottom.</summary>
    private static MobileInputButton Hold(Transform parent, string name, string key, int column, int row) =>
        OnFootTemplates.Face<MobileInputButton>(parent, name, key, new Vector2(1f, 1f), new Vector2(120f, 64f),
            new Vector2(-24f - column * 132f, -110f - row * 76f));
}
