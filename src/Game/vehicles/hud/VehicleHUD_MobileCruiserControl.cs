/*
 * Drives the touch cruise panel from the truck's CruiseControlModule, which holds the target speed
 * and the engaged state. Awake must run before Initialize, since it finds the tab's RectTransform
 * that SetHidedState resizes. From then on Tick polls the module, redraws the bar and animates the
 * tab when the engaged state flips, while the up and down buttons write to the module and leave
 * the redraw to the next Tick. Without a module the tab is dimmed, and Tick and the speed buttons
 * do nothing.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Kits.Tween;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Hud;

/// <summary>
/// The touch cruise-control panel: a collapsed tab, wide and openable only while cruise control is engaged, and a
/// bar with up and down buttons that step the target speed by 5 km/h between 10 and 110 km/h. Cruise control is
/// engaged with the mobile input's cruise button; raising the speed engages it too.
/// </summary>
public sealed class VehicleHUD_MobileCruiserControl : VehicleHUDElement
{
    /// <summary>
    /// Speeds here are in metres per second: 5 km/h / 3.6 = 1.388889, and likewise 10 km/h gives
    /// 2.777778 and 110 km/h gives 30.555557.
    /// </summary>
    public const float SpeedStep = 1.388889f;
    public const float LowestSpeed = 2.777778f;
    public const float HighestSpeed = 30.555557f;
    public const float AnimationSeconds = 0.15f;

    public static readonly Vector2 EngagedTabSize = new(200f, 100f);
    public static readonly Vector2 DisengagedTabSize = new(125f, 100f);
    public const float DisengagedOpenScale = 0.7f;

    public HideableBar? cruiseControlBar;
    public CanvasGroup? cruiseControlHided;
    public RectTransform? cruiseControlHidedRT;
    public Button? openBar;
    public Button? closeBar;
    public Button? up;
    public Button? down;
    public Text? targetSpeedText;
    public Image? cruiseControlIcon;
    public Color enabledColor = new(1f, 1f, 1f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    public CruiseControlModule? cruiseControlModule;
    /// <summary>
    /// The engaged state the tab was last drawn for; Tick compares the module with it so that the
    /// tweens start once per change, not on every tick.
    /// </summary>
    public bool cruiseControlEnabled;

    protected override void Awake()
    {
        if (cruiseControlHided.IsAlive()) cruiseControlHidedRT = cruiseControlHided.GetComponent<RectTransform>();
        openBar?.OnClick.AddListener(OnClickOpenControls);
        closeBar?.OnClick.AddListener(OnClickHideControls);
        up?.OnClick.AddListener(OnClickUp);
        down?.OnClick.AddListener(OnClickDown);
    }

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        cruiseControlModule = hud.Vehicle?.Modules.GetModule<CruiseControlModule>();
        if (cruiseControlBar.IsAlive()) cruiseControlBar.SetImmediate(false);
        if (cruiseControlHided.IsAlive())
        {
            // A fade left over from an earlier binding would overwrite the alpha set next.
            Tweens.Kill(cruiseControlHided);
            cruiseControlHided.Alpha = cruiseControlModule is null ? 0.5f : 1f;
            cruiseControlHided.BlocksRaycasts = cruiseControlModule is not null;
        }
        cruiseControlEnabled = cruiseControlModule?.Active ?? false;
        SetHidedState(cruiseControlEnabled, false);
    }

    public override void Tick()
    {
        if (cruiseControlModule is not { } module) return;
        var color = module.Active ? enabledColor : disabledColor;
        if (cruiseControlIcon.IsAlive()) cruiseControlIcon.Color = color;
        if (cruiseControlBar.IsAlive() && cruiseControlBar.IsShowing && targetSpeedText.IsAlive())
        {
            targetSpeedText.Content = HudFormat.Whole(HudFormat.KilometresPerHour(module.TargetSpeed), targetSpeedText.Content);
            targetSpeedText.Color = color;
        }
        if (module.Active == cruiseControlEnabled) return;
        cruiseControlEnabled = module.Active;
        SetHidedState(cruiseControlEnabled, true);
    }

    /// <summary>Engaged: a wide tab with a full-size open button; disengaged: a narrow one with a smaller, unusable button.</summary>
    public void SetHidedState(bool state, bool animate)
    {
        var size = state ? EngagedTabSize : DisengagedTabSize;
        float scale = state ? 1f : DisengagedOpenScale;
        if (cruiseControlHidedRT.IsAlive())
        {
            // Tweens are stopped per target, so the size here, the button's scale below and the
            // tab's fade don't cancel one another.
            Tweens.Kill(cruiseControlHidedRT);
            if (animate) cruiseControlHidedRT.SizeTo(size, AnimationSeconds);
            else cruiseControlHidedRT.SizeDelta = size;
        }
        if (!openBar.IsAlive()) return;
        Tweens.Kill(openBar.Transform);
        if (animate) openBar.Transform.ScaleTo(scale, AnimationSeconds);
        else openBar.Transform.LocalScale = new Vector3(scale);
        openBar.Interactable = state;
    }

    public void OnClickOpenControls()
    {
        if (cruiseControlModule is null) return;
        cruiseControlBar?.Show();
        if (!cruiseControlHided.IsAlive()) return;
        // Touches are refused at once, before the fade ends, so the vanishing tab can't take one
        // meant for the bar.
        cruiseControlHided.BlocksRaycasts = false;
        Tweens.Kill(cruiseControlHided);
        cruiseControlHided.FadeTo(0f, AnimationSeconds);
    }

    public void OnClickHideControls()
    {
        cruiseControlBar?.Hide();
        if (!cruiseControlHided.IsAlive()) return;
        var tab = cruiseControlHided;
        Tweens.Kill(tab);
        // The tab starts to return 0.15 seconds after the click and takes touches again only when
        // the fade is done, at 0.3 seconds.
        tab.FadeTo(1f, AnimationSeconds).SetDelay(AnimationSeconds).OnComplete(() => tab.BlocksRaycasts = true);
    }

    public void OnClickUp()
    {
        if (cruiseControlModule is not { } module) return;
        // The clamp also lifts a target below the floor: from 0 the first press gives 1.39, raised
        // to 2.78 (10 km/h).
        module.TargetSpeed = Math.Clamp(module.TargetSpeed + SpeedStep, LowestSpeed, HighestSpeed);
        module.Engage();
    }

    public void OnClickDown()
    {
        if (cruiseControlModule is not { } module) return;
        float target = module.TargetSpeed - SpeedStep;
        // From 12 km/h (3.33) a step gives 1.94, under the floor, so the target becomes 2.78 and
        // the module isn't asked to engage.
        if (target <= LowestSpeed)
        {
            module.TargetSpeed = LowestSpeed;
            return;
        }
        module.TargetSpeed = target;
        module.Engage();
    }
}
