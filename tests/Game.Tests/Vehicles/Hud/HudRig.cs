using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Menus;
using Game.Tests.Interface;
using Game.Vehicles;
using Game.Vehicles.Hud;
using GameInput;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles.Hud;

/// <summary>
/// A booted game in the gameplay state with a catalogue truck on flat ground bound to the player, so the driving
/// HUD of the player controller shows for it (with the touch controls unless asked otherwise). Fingers press
/// widgets through the event system.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public HudRig(string truckKey = TestTrucks.FourByTwo, bool touchControls = true, Action<VehicleController>? beforeBind = null)
    {
        Ui = new GameUi(extraArgs: touchControls ? [MobileControlsVisibility.Flag] : null);
        GameStateManager.Instance.SetState(GameState.Gameplay);
        TestTrucks.FlatGround();
        Truck = TestTrucks.Build(truckKey, new Vector3(0f, 0.1f, 0f));
        beforeBind?.Invoke(Truck);
        Ui.Step();
        Controller = VehiclePlayerController.GetOrCreatePlayerController();
        Assert.True(Controller.Initialize(Truck));
        Ui.Step();
        Hud = VehicleUI.Current ?? throw new InvalidOperationException("the HUD did not bind");
    }

    public GameUi Ui { get; }

    public VehicleController Truck { get; }

    public VehiclePlayerController Controller { get; }

    public VehicleUI Hud { get; }

    public static GameSettings Settings => SettingsManager.CurrentSettings!;

    public T Element<T>() where T : VehicleHUDElement => Hud.HUD!.elements.OfType<T>().Single();

    public MobileVehicleInputsController Input => Hud.GetComponentInChildren<MobileVehicleInputsController>(includeInactive: true)!;

    /// <summary>Changes the settings as a settings screen does: in place, then saved and applied.</summary>
    public void ChangeSettings(Action<GameSettings> change)
    {
        change(Settings);
        SettingsManager.Instance!.UpdateSettings();
        Ui.Step();
    }

    /// <summary>Puts a finger down on the centre of a widget (held until <see cref="Lift"/>).</summary>
    public void Press(Component widget, int finger)
    {
        Ui.World.Input.SetFinger(finger, widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        Ui.Step();
    }

    public void Lift(int finger)
    {
        Ui.World.Input.ReleaseFinger(finger);
        Ui.Step();
    }

    public void Tap(Component widget, int finger = 5)
    {
        Press(widget, finger);
        Lift(finger);
    }

    public void Dispose() => Ui.Dispose();
}
