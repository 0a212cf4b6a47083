/*
 * Holds KeyboardMap.Bindings against both of its users: the input providers that answer to the
 * keys and the controls screen that lists them. The provider test takes its cases from the map
 * itself, presses one key for a frame and records which actions answer. The remaining tests cover
 * the gradual steering, the uniqueness of actions and keys, and the listed rows in two languages
 * and on a phone. GameUi supplies the world, the simulated keys and the screens.
 */
using Engine.App;
using Engine.Input;
using Engine.Objects;
using Game.Core;
using Game.Menus;
using Game.Tests.Interface;
using Game.Vehicle.Truck;
using Game.Vehicles;
using Kits.LocalizationTable;

namespace Game.Tests.Vehicles;

/// <summary>The keyboard map: the keys the keyboard providers answer to are the keys the controls screen lists.</summary>
public sealed class KeyboardMapTests : IDisposable
{
    private readonly GameUi game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up anew at each use. It needs the settings screen to be known to UIManager, and the
    /// cast throws if the panel is of another type.
    /// </summary>
    private static ControlsSettingsPanel Controls => (ControlsSettingsPanel)UIManager.GetScreen<SettingsMainMenuPanel>()!.controlsPanel!;

    /// <summary>The actions read elsewhere than in the three keyboard providers (each has its own tests).</summary>
    private static readonly KeyAction[] ReadByScreens = [KeyAction.WorldMap, KeyAction.Pause, KeyAction.KeyHelp];

    /// <summary>
    /// Makes one case per key, not per action, so throttle with its two keys gives two cases. A
    /// binding added to the map joins the test by itself.
    /// </summary>
    public static TheoryData<KeyAction, KeyCode> ProviderKeys()
    {
        var data = new TheoryData<KeyAction, KeyCode>();
        foreach (var binding in KeyboardMap.Bindings.Where(b => !ReadByScreens.Contains(b.Action)))
        foreach (var key in binding.Keys)
            data.Add(binding.Action, key);
        return data;
    }

    [Theory]
    [MemberData(nameof(ProviderKeys))]
    public void EveryKeyOfTheMapDrivesItsActionInTheKeyboardProviders(KeyAction action, KeyCode key)
    {
        var root = new GameObject("Keyboard");
        var vehicle = root.AddComponent<KeyboardVehicleInputProvider>();
        var truck = root.AddComponent<KeyboardTruckInputProvider>();
        var scene = root.AddComponent<KeyboardSceneInputProvider>();
        // Translates each action into a yes-or-no question to its provider. Throttle, brake and
        // handbrake must reach 1 within the single frame; steering is asked for its sign alone,
        // because it builds up gradually. A new action in the map needs an entry here, or the
        // assertion below fails.
        var answers = new Dictionary<KeyAction, Func<bool>>
        {
            [KeyAction.Throttle] = () => vehicle.Throttle() == 1f,
            [KeyAction.Brake] = () => vehicle.Brakes() == 1f,
            [KeyAction.SteerLeft] = () => vehicle.Steering() < 0f,
            [KeyAction.SteerRight] = () => vehicle.Steering() > 0f,
            [KeyAction.Handbrake] = () => vehicle.Handbrake() == 1f,
            [KeyAction.Horn] = vehicle.Horn,
            [KeyAction.EngineStartStop] = vehicle.EngineStartStop,
            [KeyAction.ShiftUp] = vehicle.ShiftUp,
            [KeyAction.ShiftDown] = vehicle.ShiftDown,
            [KeyAction.LeftBlinker] = vehicle.LeftBlinker,
            [KeyAction.RightBlinker] = vehicle.RightBlinker,
            [KeyAction.Hazard] = vehicle.HazardLights,
            [KeyAction.CruiseControl] = vehicle.CruiseControl,
            [KeyAction.Trailer] = vehicle.TrailerAttachDetach,
            [KeyAction.Headlights] = truck.SwitchHeadlights,
            [KeyAction.FlashLight] = truck.FlashLight,
            [KeyAction.Differential] = truck.SwitchDifferential,
            [KeyAction.LiftAxle] = truck.SwitchPneumatic,
            [KeyAction.EngineBrake] = truck.SwitchEngineBrake,
            [KeyAction.ChangeCamera] = scene.ChangeCamera,
            [KeyAction.CameraReset] = scene.CameraReset,
        };
        Assert.True(answers.ContainsKey(action), $"no keyboard provider answers to {action}");
        // Asked late in the frame, after the providers' own updates, as a vehicle asks them.
        var answered = new HashSet<KeyAction>();
        // Answers are collected in a set over all stepped frames, so one that lasts a single frame
        // is not missed.
        root.AddComponent<LateProbe>().Ask = () => answered.UnionWith(answers.Where(a => a.Value()).Select(a => a.Key));
        game.Step();
        // A frame without keys must leave the set empty; otherwise an action that is always on
        // would look like a response to the key.
        Assert.Empty(answered);

        game.World.Input.SetKey(key, true);
        game.Step();
        game.World.Input.SetKey(key, false);

        // Demands exactly one answer, so a key that also sets off a second action fails just as a
        // dead key does.
        Assert.Equal([action], answered);
    }

    [Fact]
    public void TheSteeringKeysTurnTheWheelGraduallyAndLetItComeBack()
    {
        var vehicle = new GameObject("Keyboard").AddComponent<KeyboardVehicleInputProvider>();
        game.Step();

        game.World.Input.SetKey(KeyboardMap.Key(KeyAction.SteerRight), true);
        // Six steps of 0.02 s make 0.12 s; the sixty that follow add 1.2 s, enough to reach full
        // lock.
        for (int i = 0; i < 6; i++) game.World.Step(0.02f);
        float early = vehicle.Steering();
        for (int i = 0; i < 60; i++) game.World.Step(0.02f);
        float held = vehicle.Steering();
        game.World.Input.SetKey(KeyboardMap.Key(KeyAction.SteerRight), false);
        // A single step after release: the wheel must have left 1 but still be above 0.5, so it
        // does not snap to the centre. The 30 steps after it, 0.6 s, must bring it to exactly 0.
        game.World.Step(0.02f);
        float released = vehicle.Steering();
        for (int i = 0; i < 30; i++) game.World.Step(0.02f);

        // A tenth of a second of a held key is a small turn, not full lock; a second of it is full lock.
        Assert.InRange(early, 0.05f, 0.3f);
        Assert.Equal(1f, held);
        Assert.InRange(released, 0.5f, 0.99f);
        Assert.Equal(0f, vehicle.Steering());
    }

    private sealed class LateProbe : Component
    {
        public Action? Ask;

        /// <summary>
        /// LateUpdate runs after the Update of the components in the frame, so the providers have
        /// read the keys by then. With no question set it does nothing.
        /// </summary>
        protected override void LateUpdate() => Ask?.Invoke();
    }

    [Fact]
    public void TheMapBindsEveryActionOnceAndNoKeyTwice()
    {
        // The enum's values come in ascending order and the bound actions are sorted to match, so
        // a missing action and one bound twice both break the equality.
        Assert.Equal(Enum.GetValues<KeyAction>(), KeyboardMap.Bindings.Select(b => b.Action).Order());
        var keys = KeyboardMap.Bindings.SelectMany(b => b.Keys).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void TheControlsScreenListsTheKeyboardMapLineByLineInTheCurrentLanguage()
    {
        Controls.Show();
        game.Step();

        var rows = Controls.keyboardMap!.rows;
        Assert.True(Controls.keyboardMap.GameObject.ActiveInHierarchy);
        // Compares sequences, so the order of the rows has to follow the map as well as their
        // content.
        Assert.Equal(KeyboardMap.Bindings, rows.Select(r => r.Binding));
        Assert.Equal(KeyboardMap.Bindings.Select(b => b.DescriptionKey), rows.Select(r => r.Description.GetComponent<LocalizedText>()!.Key));
        Assert.Equal(KeyboardMap.Bindings.Select(KeyMapList.KeysText), rows.Select(r => r.Keys.Content));
        // The row is kept in a variable on purpose: after the language change the same row must
        // show the new text, so rows already on screen are translated in place.
        var handbrake = rows.Single(r => r.Binding.Action == KeyAction.Handbrake);
        Assert.Equal(("Espaço", "Freio de mão"), (handbrake.Keys.Content, handbrake.Description.Content));
        Assert.Equal("W / ▲", rows.Single(r => r.Binding.Action == KeyAction.Throttle).Keys.Content);

        Localization.SetLanguage("Inglês");

        // No frame is stepped after SetLanguage, so both the key names and the descriptions must
        // change during that call.
        Assert.Equal(("Space", "Handbrake"), (handbrake.Keys.Content, handbrake.Description.Content));
        Assert.Equal(("Left Shift", "Gear up"), Texts(rows.Single(r => r.Binding.Action == KeyAction.ShiftUp)));
    }

    [Fact]
    public void OnAPhoneTheControlsScreenHasNoKeyboardMap()
    {
        // Set before Show, so the panel opens with the phone platform in force. The steering wheel
        // button confirms that the touch options appear where the keyboard map is absent.
        game.World.App.Platform = RuntimePlatform.MobileClient;
        Controls.Show();
        game.Step();

        Assert.False(Controls.keyboardMap!.GameObject.ActiveInHierarchy);
        Assert.True(Controls.steeringWheelButton!.GameObject.ActiveInHierarchy);
    }

    private static (string, string) Texts(KeyMapList.Row row) => (row.Keys.Content, row.Description.Content);
}
