using Engine.Objects;
using Engine.Physics;
using Engine.UI;
using Game.Core;

namespace Game.Vehicles.Character;

/// <summary>
/// The on-foot HUD: the enter button, shown only while the player's truck is right ahead, and the touch controls
/// (joystick, jump, run and camera buttons). Shown like every HUD canvas, only in play with no screen over it, at
/// the touch controls' opacity.
/// </summary>
public sealed class CharacterCanvas : GameplayCanvas
{
    public static CharacterCanvas? Instance { get; private set; }

    public CharacterBody? actor;
    public Button? mobileEnterVehicle;
    public CharacterEnterVehicle? characterEnterVehicle;
    public bool Active;

    protected override void Awake()
    {
        showOnStartGameplay = false;
        showWhilePaused = false;
        base.Awake();
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (actor is null || mobileEnterVehicle is null) return;
        bool near = characterEnterVehicle is { IsVehicleNear: true };
        if (mobileEnterVehicle.GameObject.ActiveSelf != near) mobileEnterVehicle.GameObject.SetActive(near);
    }

    public void Show(CharacterBody character)
    {
        actor = character;
        Active = true;
        characterEnterVehicle = character.GetComponent<CharacterEnterVehicle>();
        if (mobileEnterVehicle is not null && characterEnterVehicle is { } enter)
        {
            // A second show without a hide between must not enter twice on one click.
            mobileEnterVehicle.OnClick.RemoveAllListeners();
            mobileEnterVehicle.OnClick.AddListener(enter.EnterVehicle);
        }
        UpdateState();
    }

    public void Hide()
    {
        Active = false;
        mobileEnterVehicle?.OnClick.RemoveAllListeners();
        UpdateState();
    }

    public override bool CanShowCanvas() => Active && base.CanShowCanvas();

    public override float MaxAlpha() => UIManager.MobileControlsOpacity;

    internal static void ResetForTests() => Instance = null;
}
