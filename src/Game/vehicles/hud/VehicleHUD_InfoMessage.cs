using System.Numerics;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;
using Game.Core;

namespace Game.Vehicles.Hud;

/// <summary>
/// The hint box: for the first <see cref="startTipSeconds"/> of a drive without a job, how to find one (and, on
/// desktop, that F1 shows the keys); "switch the engine off" where the truck's zone waits for it, how to couple a lent trailer while a job
/// waits for it, and the parking steps, which take precedence. Refreshed every <see cref="updateInterval"/> seconds, in
/// the current language; with no hint the box hides and keeps its last text. The hints are text keys:
/// <see cref="targetMessage"/> holds the key shown.
/// </summary>
public sealed class VehicleHUD_InfoMessage : VehicleHUDElement
{
    public const string EngineOffHint = "Hud.DesligueOMotor";
    public const string GoToParkingHint = "Hud.VaAteOEstacionamento";
    public const string StopInSpaceHint = "Hud.PareNaVaga";
    public const string CoupleTrailerHintKey = "Hud.EngatarCarretaEmprestada";
    public const string StartTipKey = "Hud.DicaInicio";
    public const string StartTipTouchKey = "Hud.DicaInicioToque";

    /// <summary>Seconds of driving (game time, so a pause holds it) the tip of a drive without a job stays up.</summary>
    public float startTipSeconds = 20f;

    private float drivenSeconds;

    public IVehicleZoneSource? vehicleTriggerDetector;
    public IParkingHintSource? parkingManager;
    public string? targetMessage;
    public bool targetEnable;
    public Text? messageText;
    public RectTransform? messageBox;
    public float tickTimer;
    public float updateInterval = 0.1f;

    /// <summary>Room left and right of a hint wider than the box's own width, which the box then grows to give it.</summary>
    public float textPadding = 24f;

    /// <summary>The widest the box grows, in pixels, so a long hint keeps clear of the minimap and the balances; past it the hint wraps.</summary>
    public float maxBoxWidth = 740f;

    /// <summary>Room above and below a hint that wraps onto more lines.</summary>
    public float linePadding = 10f;

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        targetEnable = false;
        drivenSeconds = 0f;
        if (messageBox.IsAlive()) messageBox.GameObject.SetActive(false);
        vehicleTriggerDetector = hud.Vehicle?.GetComponentInChildren<IVehicleZoneSource>(includeInactive: true);
        parkingManager = ServiceLocator.TryGet<IParkingHintSource>(out var parking) ? parking : null;
    }

    public override void Tick()
    {
        drivenSeconds += Time.DeltaTime;
        tickTimer -= Time.DeltaTime;
        if (tickTimer > 0f) return;
        tickTimer = updateInterval;
        targetEnable = false;
        bool jobs = ServiceLocator.TryGet<IJobHintSource>(out var jobHints) && jobHints is not EngineObject { Destroyed: true };
        if (jobs && drivenSeconds < startTipSeconds && !jobHints!.HasJob)
        {
            targetMessage = MobileControlsVisibility.Wanted ? StartTipTouchKey : StartTipKey;
            targetEnable = true;
        }
        if (vehicleTriggerDetector is { ZoneWaitsForEngineOff: true } && vehicleTriggerDetector is not EngineObject { Destroyed: true })
        {
            targetMessage = EngineOffHint;
            targetEnable = true;
        }
        if (jobs && jobHints!.WaitsForTrailerCoupling)
        {
            targetMessage = CoupleTrailerHintKey;
            targetEnable = true;
        }
        if (parkingManager is not null && parkingManager is not EngineObject { Destroyed: true } && ParkingHint(parkingManager.ParkingState) is { } parkingHint)
        {
            targetMessage = parkingHint;
            targetEnable = true;
        }
        if (messageBox.IsAlive() && messageBox.GameObject.ActiveSelf != targetEnable) messageBox.GameObject.SetActive(targetEnable);
        string shown = targetMessage is null ? "" : Localization.GetText(targetMessage);
        if (messageText.IsAlive() && messageText.Content != shown)
        {
            messageText.Content = shown;
            FitBox();
        }
    }

    /// <summary>
    /// The box keeps its own size, growing about its middle for a hint too long for it, up to <see cref="maxBoxWidth"/>;
    /// a longer hint wraps there onto more lines and the box grows taller instead.
    /// </summary>
    private void FitBox()
    {
        if (!messageBox.IsAlive() || !messageText.IsAlive()) return;
        var own = messageBox.Size - messageBox.SizeDelta;
        messageText.WrapWords = false;
        float wanted = messageText.PreferredWidth + 2f * textPadding;
        if (wanted <= maxBoxWidth)
        {
            messageBox.SizeDelta = new Vector2(MathF.Max(0f, wanted - own.X), 0f);
            return;
        }
        messageText.WrapWords = true;
        float height = messageText.PreferredHeight(maxBoxWidth - 2f * textPadding) + 2f * linePadding;
        messageBox.SizeDelta = new Vector2(MathF.Max(0f, maxBoxWidth - own.X), MathF.Max(0f, height - own.Y));
    }

    /// <summary>The hint key of a parking stage, or null for a stage without one.</summary>
    public static string? ParkingHint(ParkingHintState state) => state switch
    {
        ParkingHintState.Far => GoToParkingHint,
        ParkingHintState.Parking => StopInSpaceHint,
        ParkingHintState.OnParkingZone => EngineOffHint,
        _ => null,
    };
}
