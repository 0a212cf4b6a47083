/*
 * Builds the driving HUD in code: Build makes a canvas with a safe-area root, hangs the gauge,
 * lamp bar, notice lane, mirror switch, minimap and touch controls on it, and returns the
 * VehicleUI component. The helper methods create widgets through UiFactory, attach the component
 * that drives them and fill in its fields. Components belonging to VehicleHUD are collected in its
 * elements list, nine of them by the end of Build. Touch and HudButton both go through Face, so
 * their controls share one structure. Layout runs with y downwards: anchor (0, 0) is the top left,
 * (1, 1) the bottom right, and negative offsets from there move left and up.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Vehicles.Hud;
using GameInput;
using Kits.Gauges;
using Kits.LocalizationTable;
using Kits.VehiclePhysics.Input.Touch;

namespace Game.Content;

/// <summary>
/// The driving HUD canvas of the player controller: the element HUD (gauge cluster bottom right, lamp bar bottom
/// centre with the mirror switch on its left, hint box and notices top centre, under the top bar) and, in their own group, the touch driving controls (steering wheel or
/// buttons or tilt blinkers on the left, pedals and gearbox on the right, the switches down the left edge, the
/// cruise-control panel and the coupling button on the right).
/// </summary>
public static class VehicleHudTemplate
{
    public const int SortOrder = -10;

    /// <summary>Room for the notice strip and the hint box under it.</summary>
    public const float NoticeLaneHeight = 132f;

    private static readonly Color LampPlate = new(0.04f, 0.05f, 0.07f, 0.78f);
    private static readonly Color LampLabel = new(1f, 1f, 1f, 0.9f);
    /// <summary>
    /// Fully transparent despite its name: lamps stacked in one slot use it as their off colour, so
    /// an unlit lamp does not cover the lit one beneath it.
    /// </summary>
    private static readonly Color Dark = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Partly transparent, so the road stays visible through the touch controls; pedals use the
    /// slightly lighter and denser PedalFace instead.
    /// </summary>
    private static readonly Color TouchFace = new(0.08f, 0.09f, 0.12f, 0.62f);
    private static readonly Color PedalFace = new(0.16f, 0.17f, 0.2f, 0.72f);

    /// <summary>Builds the canvas under <paramref name="parent"/>; returns the bound root.</summary>
    public static VehicleUI Build(Transform parent)
    {
        var canvas = UiFactory.Canvas("Vehicle HUD Canvas", parent, SortOrder);
        canvas.GameObject.AddComponent<CanvasGroup>();
        canvas.GameObject.AddComponent<GameplayCanvas>().showOnStartGameplay = true;
        UiFactory.RectOf(canvas).Stretch();

        // The canvas fills the window while this child carries the SafeArea, so everything
        // parented to the root is laid out inside the safe area. VehicleHUD and VehicleUI sit on
        // the same object: the first holds the list of elements, the second the notice item and
        // the touch-control group.
        var rootGo = UiFactory.Element("VehicleUI", canvas.Transform);
        UiFactory.RectOf(rootGo.Transform).Stretch();
        rootGo.AddComponent<SafeArea>();
        var hud = rootGo.AddComponent<VehicleHUD>();
        var ui = rootGo.AddComponent<VehicleUI>();

        hud.elements.Add(BuildGauge(rootGo.Transform));
        hud.elements.Add(BuildLampBar(rootGo.Transform));
        // The lane has to exist before the hint box and the notification, because both are
        // parented to it and rely on its mask for clipping.
        var notices = BuildNoticeLane(rootGo.Transform);
        hud.elements.Add(BuildHintBox(notices));
        hud.elements.Add(BuildMirrorSwitch(rootGo.Transform));
        GpsMinimapTemplate.Build(rootGo.Transform);
        ui.notificationItem = BuildNotification(notices);

        // The touch controls get a stretched holder with a CanvasGroup of its own, so VehicleUI
        // can treat them as one unit without touching the gauge or the lamps. Being stretched, it
        // has the same edges as the root, and anchors inside it mean the same places.
        var mobile = UiFactory.Element("Mobile Controls", rootGo.Transform);
        UiFactory.RectOf(mobile.Transform).Stretch();
        ui.mobileControls = mobile.AddComponent<CanvasGroup>();
        BuildMobileControls(mobile.Transform, hud);
        return ui;
    }

    /// <summary>
    /// Speedometer.Create makes the visible dial, slider and texts; this only adds the HUD
    /// component to the same object and points it at those parts. Anchor (1, 1) with offset (-24,
    /// -18) keeps the cluster just inside the bottom right corner.
    /// </summary>
    private static VehicleHUD_Gauge BuildGauge(Transform root)
    {
        var speedometer = Speedometer.Create("Gauge", root, Vector2.One, 230f, new Vector2(-24f, -18f));
        var gauge = speedometer.GameObject.AddComponent<VehicleHUD_Gauge>();
        gauge.rpm = speedometer.Dial;
        gauge.gas = speedometer.FuelSlider;
        gauge.speedText = speedometer.SpeedText;
        gauge.gearText = speedometer.GearText;
        return gauge;
    }

    /// <summary>
    /// Lays out seven slots of 46 units, so the bar is 7 * 46 + 12 = 334 wide and 58 high. Each
    /// slot gets its lamps first and its label last, since later children are drawn over earlier
    /// ones. To add a slot, raise the slots constant and give the new one the next index; the
    /// mirror switch, placed by a fixed offset beside the bar, then has to move as well.
    /// </summary>
    private static VehicleHUD_BottomOptions BuildLampBar(Transform root)
    {
        const float slot = 46f;
        const int slots = 7;
        var bar = UiFactory.Panel(root, "Lamp Bar", LampPlate, 10f);
        bar.RaycastTarget = false;
        UiFactory.RectOf(bar).Place(new Vector2(0.5f, 1f), new Vector2(slots * slot + 12f, slot + 12f), new Vector2(0f, -16f));
        var lamps = bar.GameObject.AddComponent<VehicleHUD_BottomOptions>();
        var green = new Color(0.3f, 0.9f, 0.35f);
        var amber = new Color(1f, 0.66f, 0.12f);
        var red = new Color(0.92f, 0.2f, 0.16f);
        var blue = new Color(0.25f, 0.55f, 1f);
        // The off colour of slots with a single lamp: a faint plate that keeps the slot visible
        // while the lamp is out.
        var grey = new Color(1f, 1f, 1f, 0.12f);

        var blinkLeft = Slot(bar.Transform, 0, slot);
        lamps.leftBlink = Lamp(blinkLeft, "Left Blinker", green, grey);
        SlotLabel(blinkLeft, "◀");
        // Three lamps share this slot, one for each headlight state. Their off colour is
        // transparent, so the slot shows whichever is on; the headlights-off state is itself a
        // lamp, whose on colour is the faint grey.
        var lightsSlot = Slot(bar.Transform, 1, slot);
        lamps.HeadlightsOff = Lamp(lightsSlot, "Headlights Off", grey, Dark);
        lamps.HeadlightsLow = Lamp(lightsSlot, "Low Beam", green, Dark);
        lamps.HeadlightsHigh = Lamp(lightsSlot, "High Beam", blue, Dark);
        SlotLabel(lightsSlot, "☀");
        var handBrake = Slot(bar.Transform, 2, slot);
        lamps.handBrake = Lamp(handBrake, "Hand Brake", red, grey);
        SlotLabel(handBrake, "P");
        var engine = Slot(bar.Transform, 3, slot);
        lamps.engineRunning = Lamp(engine, "Engine Running", green, grey);
        SlotLabel(engine, "⚙");
        var engineBrake = Slot(bar.Transform, 4, slot);
        lamps.engineBrake = Lamp(engineBrake, "Engine Brake", amber, grey);
        SlotLabel(engineBrake, "EB");
        // Works like the headlight slot: open and locked are two stacked lamps, grey and amber,
        // and the one that is off vanishes.
        var diffSlot = Slot(bar.Transform, 5, slot);
        lamps.differentialLockedOff = Lamp(diffSlot, "Differential Open", grey, Dark);
        lamps.differentialLockedOn = Lamp(diffSlot, "Differential Locked", amber, Dark);
        SlotLabel(diffSlot, "DIF");
        var blinkRight = Slot(bar.Transform, 6, slot);
        lamps.rightBlink = Lamp(blinkRight, "Right Blinker", green, grey);
        SlotLabel(blinkRight, "▶");
        return lamps;
    }

    /// <summary>One place on the lamp bar; its lamps are stacked in it, the label drawn over them.</summary>
    private static Transform Slot(Transform bar, int index, float size)
    {
        // With 46-unit steps each slot is 40 wide, leaving 6 between neighbours. Slot 0 starts at
        // 9 and slot 6 at 9 + 6 * 46 = 285, ending at 325, which leaves the same 9 units at the
        // right end of the 334-wide bar.
        var slot = UiFactory.Element($"Slot {index}", bar);
        UiFactory.RectOf(slot.Transform).Place(new Vector2(0f, 0.5f), new Vector2(size - 6f, size - 6f), new Vector2(9f + index * size, 0f));
        return slot.Transform;
    }

    private static void SlotLabel(Transform slot, string label)
    {
        // Longer labels get smaller type to fit the 40-unit slot without wrapping: "P" is drawn at
        // 22, "DIF" at 15.
        var text = UiFactory.Label(slot, "Label", label, label.Length > 1 ? 15f : 22f, TextAnchor.MiddleCenter, FontStyle.Bold, LampLabel);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch();
    }

    /// <summary>
    /// Creates the lamp in its off colour and returns the image together with both colours, so the
    /// lamp bar component can switch it by recolouring. It fills the slot, which is why several
    /// lamps in one slot overlap exactly.
    /// </summary>
    private static VehicleHUD_BottomOptions.Indicator Lamp(Transform slot, string name, Color on, Color off)
    {
        var image = UiFactory.Panel(slot, name, off, 8f);
        image.RaycastTarget = false;
        UiFactory.RectOf(image).Stretch();
        return new VehicleHUD_BottomOptions.Indicator { icon = image, onColor = on, offColor = off };
    }

    private static VehicleHUD_Mirrors BuildMirrorSwitch(Transform root)
    {
        // Sits level with the lamp bar, sharing its height of 58 and bottom offset of 16. Its
        // centre is 212 left of the middle and it is 64 wide, so its right edge is at -180, 13
        // units clear of the bar's left edge at -167.
        var button = Worded(HudButton(root, "Mirror Switch", "", new Vector2(0.5f, 1f), new Vector2(64f, 58f), new Vector2(-212f, -16f), 14f, LampPlate), "Hud.Toque.Espelhos");
        var mirrors = button.GameObject.AddComponent<VehicleHUD_Mirrors>();
        mirrors.mirrorSwitchButton = button;
        mirrors.leftIndicator = UiFactory.Panel(button.Transform, "Left Mirror", new Color(0.3f, 0.9f, 0.35f), 4f);
        mirrors.rightIndicator = UiFactory.Panel(button.Transform, "Right Mirror", new Color(0.3f, 0.9f, 0.35f), 4f);
        // x is both the anchor and the choice of side: 0 puts the strip 6 units in from the
        // button's left edge, 1 puts it 6 units in from the right. Raycasts are turned off so that
        // a press on a strip still reaches the button.
        foreach (var (indicator, x) in new[] { (mirrors.leftIndicator, 0f), (mirrors.rightIndicator, 1f) })
        {
            indicator.RaycastTarget = false;
            UiFactory.RectOf(indicator).Place(new Vector2(x, 0.5f), new Vector2(12f, 30f), new Vector2(x == 0f ? 6f : -6f, 0f));
        }
        return mirrors;
    }

    /// <summary>
    /// The strip under the play screen's top bar where the notices and hints show, across the safe area. It clips
    /// what it holds, so a notice sliding in comes out from under the bar's edge and is never drawn over the bar.
    /// </summary>
    private static Transform BuildNoticeLane(Transform root)
    {
        var lane = UiFactory.Element("Top Notices", root);
        var rect = UiFactory.RectOf(lane.Transform);
        // Anchored to the full width of the top edge, so the horizontal size of 0 means as wide as
        // the parent. The lane begins 4 units below the top bar and follows
        // PauseScene.TopBarHeight if that changes.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, NoticeLaneHeight);
        rect.AnchoredPosition = new Vector2(0f, PauseScene.TopBarHeight + 4f);
        lane.AddComponent<RectMask>();
        return lane.Transform;
    }

    private static VehicleHUD_InfoMessage BuildHintBox(Transform root)
    {
        var holder = UiFactory.Element("Hint", root);
        // Occupies 70 to 126 of the 132-unit lane, under the notice's shown place at 6 to 60. Keep
        // both inside the lane height, or the mask cuts them off.
        UiFactory.RectOf(holder.Transform).Place(new Vector2(0.5f, 0f), new Vector2(520f, 56f), new Vector2(0f, 70f));
        var info = holder.AddComponent<VehicleHUD_InfoMessage>();
        var box = UiFactory.Panel(holder.Transform, "Message Box", new Color(0.98f, 0.63f, 0.1f, 0.92f), 12f);
        box.RaycastTarget = false;
        UiFactory.RectOf(box).Stretch();
        var text = UiFactory.Label(box.Transform, "Message", "", 24f, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.OnAccent);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch(12f, 0f, 12f, 0f);
        // The component sits on the holder and is given the box separately, so the box can be
        // moved or hidden while the object running the component stays in place.
        info.messageBox = UiFactory.RectOf(box);
        info.messageText = text;
        return info;
    }

    private static NotificationItem BuildNotification(Transform root)
    {
        var toast = UiFactory.Panel(root, "Notification", UiTheme.Card, 12f);
        toast.RaycastTarget = false;
        toast.GameObject.AddComponent<CanvasGroup>();
        UiFactory.RectOf(toast).Place(new Vector2(0.5f, 0f), new Vector2(520f, 54f));
        var text = UiFactory.Label(toast.Transform, "Text", "", 22f, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch(12f, 0f, 12f, 0f);
        var item = toast.GameObject.AddComponent<NotificationItem>();
        // At -60 the 54-unit toast spans -60 to -6, wholly above the lane and therefore clipped;
        // at 6 it spans 6 to 60 and is fully visible. A taller toast needs a lower off value to
        // stay hidden.
        item.anchorPositonOff = new Vector2(0f, -60f);
        item.anchorPositioOn = new Vector2(0f, 6f);
        // Starts the toast in its hidden place, so no empty notice shows before the first message.
        UiFactory.RectOf(toast).AnchoredPosition = item.anchorPositonOff;
        return item;
    }

    /// <summary>
    /// Creates the controls for the different steering and gear modes together and hands them to
    /// the input controller; those of modes not used by default start inactive. Several modes share
    /// the same screen space, so only one set should be active at a time. Five HUD elements are
    /// added to hud along the way: gearbox, lift axle, blinkers, cruise panel and trailer button.
    /// </summary>
    private static void BuildMobileControls(Transform area, VehicleHUD hud)
    {
        var input = area.GameObject.AddComponent<MobileVehicleInputsController>();
        var view = area.GameObject.AddComponent<MobileSceneInputController>();
        view.changeCameraButton = Worded(Touch(area, "Change Camera", "", new Vector2(1f, 0f), new Vector2(110f, 52f), new Vector2(-20f, 24f), 16f), "Hud.Toque.Camera");

        // The corner radius is half of the 210 size, which turns the panel into a circle; the hub
        // and marker are made round the same way. The wheel panel itself keeps its raycasts, while
        // the hub and marker give theirs up so that a drag starting on them lands on the wheel.
        var wheel = UiFactory.Panel(area, "Steering Wheel", new Color(0.1f, 0.11f, 0.14f, 0.55f), 105f);
        UiFactory.RectOf(wheel).Place(new Vector2(0f, 1f), new Vector2(210f, 210f), new Vector2(36f, -30f));
        var hub = UiFactory.Panel(wheel.Transform, "Hub", new Color(1f, 1f, 1f, 0.12f), 36f);
        hub.RaycastTarget = false;
        UiFactory.RectOf(hub).Place(new Vector2(0.5f, 0.5f), new Vector2(72f, 72f));
        var knob = UiFactory.Panel(wheel.Transform, "Marker", new Color(0.98f, 0.63f, 0.1f), 14f);
        knob.RaycastTarget = false;
        UiFactory.RectOf(knob).Place(new Vector2(0.5f, 0.5f), new Vector2(28f, 28f));
        var steering = wheel.GameObject.AddComponent<TouchSteeringWheel>();
        steering.Marker = UiFactory.RectOf(knob);
        // The marker's own radius is 14, so at 84 from the centre it reaches out to 98 and stays
        // inside the wheel's radius of 105.
        steering.MarkerRadius = 84f;
        input.steeringWheel = steering;

        // These two occupy the wheel's corner, so they and the wheel are alternatives. The left
        // one spans 30 to 140 and the right one 160 to 270.
        input.steerLeftButton = Touch(area, "Steer Left", "◀", new Vector2(0f, 1f), new Vector2(110f, 130f), new Vector2(30f, -40f), 40f);
        input.steerRightButton = Touch(area, "Steer Right", "▶", new Vector2(0f, 1f), new Vector2(110f, 130f), new Vector2(160f, -40f), 40f);
        // Until the settings say otherwise: the default wheel steering and automatic gears.
        input.steerLeftButton.GameObject.SetActive(false);
        input.steerRightButton.GameObject.SetActive(false);

        input.throttleButton = Worded(Touch(area, "Throttle", "", Vector2.One, new Vector2(86f, 170f), new Vector2(-280f, -24f), 18f, PedalFace), "Hud.Toque.Acelerador");
        input.brakeButton = Worded(Touch(area, "Brake", "", Vector2.One, new Vector2(104f, 104f), new Vector2(-380f, -24f), 18f, PedalFace), "Hud.Toque.Freio");
        // Centred above the brake: the brake spans -484 to -380 and this -467 to -397, both with
        // their middle at -432. Its bottom edge is 144 up, 16 above the brake's top at 128.
        input.handbrakeButton = Touch(area, "Handbrake", "P", Vector2.One, new Vector2(70f, 60f), new Vector2(-397f, -144f), 24f);

        var transmission = UiFactory.Element("Gearbox", area).AddComponent<VehicleHUD_MobileTransmission>();
        UiFactory.RectOf(transmission).Place(Vector2.One, new Vector2(70f, 190f), new Vector2(-24f, -296f));
        var gears = transmission.Transform;
        // Each gear button is stored twice, in the gearbox element and in the input controller,
        // and both must refer to the same object. Drive, Neutral and Reverse take the top, middle
        // and bottom of the 190-unit column; with 56-unit buttons that leaves gaps of 11.
        transmission.DriveButton = input.shiftDriveButton = Touch(gears, "Drive", "D", new Vector2(0.5f, 0f), new Vector2(64f, 56f), Vector2.Zero, 26f);
        transmission.NeutralButton = input.shiftNeutralButton = Touch(gears, "Neutral", "N", new Vector2(0.5f, 0.5f), new Vector2(64f, 56f), Vector2.Zero, 26f);
        transmission.ReverseButton = input.shiftReverseButton = Touch(gears, "Reverse", "R", new Vector2(0.5f, 1f), new Vector2(64f, 56f), Vector2.Zero, 26f);
        // The manual set lies exactly over the automatic one: shift up over Drive, shift down over
        // Reverse and the gear text over Neutral. That is why the manual set is deactivated below.
        transmission.UpShiftButton = input.shiftUpButton = Touch(gears, "Shift Up", "▲", new Vector2(0.5f, 0f), new Vector2(64f, 56f), Vector2.Zero, 26f);
        transmission.DownShiftButton = input.shiftDownButton = Touch(gears, "Shift Down", "▼", new Vector2(0.5f, 1f), new Vector2(64f, 56f), Vector2.Zero, 26f);
        transmission.currentGearText = UiFactory.Label(gears, "Gear", "N", 28f, TextAnchor.MiddleCenter, FontStyle.Bold, new Color(1f, 0.72f, 0.18f));
        UiFactory.RectOf(transmission.currentGearText).Place(new Vector2(0.5f, 0.5f), new Vector2(64f, 56f));
        transmission.UpShiftButton.GameObject.SetActive(false);
        transmission.DownShiftButton.GameObject.SetActive(false);
        transmission.currentGearText.GameObject.SetActive(false);
        hud.elements.Add(transmission);

        // Each switch is labelled by a text key, or by a symbol where it has no key.
        var switches = new (string name, string? labelKey, string symbol)[]
        {
            ("Engine", "Hud.Toque.Motor", ""), ("Lights", "Hud.Toque.Farol", ""), ("High Beam", "Hud.Toque.Alto", ""), ("Hazard", null, "⚠"),
            ("Horn", "Hud.Toque.Buzina", ""), ("Cruise Control", "Hud.Toque.Piloto", ""),
        };
        // Filled in the order of the switches table and then read back by fixed index, so
        // reordering the table or inserting into it means changing the assignments after the loop
        // too.
        var column = new TouchInputButton[switches.Length];
        for (int i = 0; i < switches.Length; i++)
        {
            // Rows are 50 apart and 42 high, leaving gaps of 8: the first starts at 20, the sixth
            // at 20 + 5 * 50 = 270.
            column[i] = Touch(area, switches[i].name, switches[i].symbol, Vector2.Zero, new Vector2(92f, 42f), new Vector2(16f, 20f + i * 50f), 15f);
            // Only switches with a key become localized; the hazard switch has none and keeps its
            // symbol.
            if (switches[i].labelKey is { } key) Worded(column[i], key);
        }
        input.engineStartStopButton = column[0];
        input.lowBeamLightsButton = column[1];
        input.highBeamLightsButton = column[2];
        input.hazardLightsButton = column[3];
        input.hornButton = column[4];
        input.cruiseControlButton = column[5];

        // Takes the row after the last switch, at 20 + 6 * 50 = 320, and moves down by itself if
        // the table grows. Its click is wired directly to the pneumatic element here and is not
        // passed to the input controller.
        var axle = Worded(Touch(area, "Lift Axle", "", Vector2.Zero, new Vector2(92f, 42f), new Vector2(16f, 20f + switches.Length * 50f), 15f), "Hud.Toque.Eixo");
        var pneumatic = axle.GameObject.AddComponent<VehicleHUD_PneumaticAxle>();
        pneumatic.icon = axle.GetComponent<Image>();
        pneumatic.toggleButton = axle;
        axle.OnClick.AddListener(pneumatic.OnClickPneumaticToggle);
        hud.elements.Add(pneumatic);

        var blinkers = UiFactory.Element("Blinkers", area).AddComponent<VehicleHUD_MobileAccelerometerBlinkers>();
        // Stretched over the whole area, so the blinker offsets are measured from the same corner
        // as the steering wheel's.
        UiFactory.RectOf(blinkers).Stretch();
        blinkers.mobileVehicleInputsController = input;
        // The pair sits 18 units above the wheel, whose top is 240 up, and lines up with its
        // sides: left edge at 36, right edge at 176 + 70 = 246.
        blinkers.commonBlinkerLeft = Touch(blinkers.Transform, "Blinker Left", "◀", new Vector2(0f, 1f), new Vector2(70f, 48f), new Vector2(36f, -258f), 22f);
        blinkers.commonBlinkerRight = Touch(blinkers.Transform, "Blinker Right", "▶", new Vector2(0f, 1f), new Vector2(70f, 48f), new Vector2(176f, -258f), 22f);
        // The tilt blinkers take the place of the wheel and the steering buttons in the bottom
        // left corner, so their holder starts inactive. Switching this one object shows or hides
        // both buttons with their lamps.
        var tiltArea = UiFactory.Element("Tilt Blinkers", blinkers.Transform);
        UiFactory.RectOf(tiltArea.Transform).Place(new Vector2(0f, 1f), new Vector2(250f, 120f), new Vector2(30f, -40f));
        blinkers.accelerometerArea = tiltArea;
        tiltArea.SetActive(false);
        blinkers.accelerometerBlinkerLeft = Touch(tiltArea.Transform, "Tilt Blinker Left", "◀", new Vector2(0f, 0.5f), new Vector2(110f, 110f), Vector2.Zero, 40f);
        blinkers.accelerometerBlinkerRight = Touch(tiltArea.Transform, "Tilt Blinker Right", "▶", new Vector2(1f, 0.5f), new Vector2(110f, 110f), Vector2.Zero, 40f);
        blinkers.accelerometerBlinkerLeftIndicator = Indicator(blinkers.accelerometerBlinkerLeft.Transform);
        blinkers.accelerometerBlinkerRightIndicator = Indicator(blinkers.accelerometerBlinkerRight.Transform);
        hud.elements.Add(blinkers);

        hud.elements.Add(BuildCruisePanel(area));
        hud.elements.Add(BuildTrailerButton(area));
    }

    private static Image Indicator(Transform button)
    {
        var lamp = UiFactory.Panel(button, "Lamp", new Color(1f, 1f, 1f, 0.35f), 6f);
        lamp.RaycastTarget = false;
        UiFactory.RectOf(lamp).Place(new Vector2(0.5f, 1f), new Vector2(50f, 10f), new Vector2(0f, -10f));
        return lamp;
    }

    /// <summary>
    /// Builds two views of the same control: a small tab with a lamp and an open button, and a
    /// wider bar with the speed and its buttons. Both sit in the same corner, 20 from the right and
    /// 90 down, so the bar covers the tab when it slides in.
    /// </summary>
    private static VehicleHUD_MobileCruiserControl BuildCruisePanel(Transform area)
    {
        var holder = UiFactory.Element("Cruise Control", area);
        UiFactory.RectOf(holder.Transform).Stretch();

        var tab = UiFactory.Panel(holder.Transform, "Cruise Tab", TouchFace, 14f);
        var tabRect = UiFactory.RectOf(tab);
        tabRect.Place(new Vector2(1f, 0f), new Vector2(125f, 100f), new Vector2(-20f, 90f));
        var tabGroup = tab.GameObject.AddComponent<CanvasGroup>();
        var icon = UiFactory.LocalizedLabel(tab.Transform, "Icon", "Hud.Toque.Piloto", 16f, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(icon).Place(new Vector2(0f, 0.5f), new Vector2(80f, 40f), new Vector2(8f, 0f));
        var lamp = UiFactory.Panel(tab.Transform, "Lamp", Color.White, 5f);
        lamp.RaycastTarget = false;
        UiFactory.RectOf(lamp).Place(new Vector2(0f, 1f), new Vector2(60f, 8f), new Vector2(18f, -14f));
        var open = HudButton(tab.Transform, "Open", "▸", new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-12f, 0f), 30f);

        var barGo = UiFactory.Element("Cruise Bar", holder.Transform);
        var barRect = UiFactory.RectOf(barGo.Transform);
        // Anchor and pivot share the right edge, so the bar's x position is the place of its right
        // side. Its size and position are not set here; they come from the show and hide values of
        // the HideableBar.
        barRect.AnchorMin = barRect.AnchorMax = barRect.Pivot = new Vector2(1f, 0f);
        barGo.AddComponent<CanvasGroup>();
        var face = barGo.AddComponent<Image>();
        face.Color = TouchFace;
        face.CornerRadius = 14f;
        var bar = barGo.AddComponent<HideableBar>();
        bar.showParameters = new HideableBar.RectTransformValues { anchorPosition = new Vector2(-20f, 90f), size = new Vector2(300f, 100f) };
        // The hidden bar has its right side at 320 and is 300 wide, so its left side lies 20 units
        // beyond the area's right edge. A wider bar needs a larger hidden x.
        bar.hideParameters = new HideableBar.RectTransformValues { anchorPosition = new Vector2(320f, 90f), size = new Vector2(300f, 100f) };
        var down = HudButton(barGo.Transform, "Down", "−", new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(12f, 0f), 32f);
        var speed = UiFactory.Label(barGo.Transform, "Target Speed", "", 30f, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(speed).Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 60f), new Vector2(-30f, 0f));
        var up = HudButton(barGo.Transform, "Up", "+", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), new Vector2(42f, 0f), 32f);
        var close = HudButton(barGo.Transform, "Close", "✕", new Vector2(1f, 0.5f), new Vector2(56f, 56f), new Vector2(-10f, 0f), 24f);

        var panel = holder.AddComponent<VehicleHUD_MobileCruiserControl>();
        panel.cruiseControlBar = bar;
        panel.cruiseControlHided = tabGroup;
        panel.cruiseControlHidedRT = tabRect;
        panel.openBar = open;
        panel.closeBar = close;
        panel.up = up;
        panel.down = down;
        panel.targetSpeedText = speed;
        panel.cruiseControlIcon = lamp;
        return panel;
    }

    /// <summary>
    /// A single attach button in a box that slides in from the right at mid height. Shown, its
    /// right side is 20 inside the edge; hidden, it is at 180, which puts the 160-wide box 20 units
    /// outside. The button fills the box, so both sizes have to change together.
    /// </summary>
    private static VehicleHUD_MobileTrailerButton BuildTrailerButton(Transform area)
    {
        var boxGo = UiFactory.Element("Trailer Box", area);
        var rect = UiFactory.RectOf(boxGo.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0.5f);
        boxGo.AddComponent<CanvasGroup>();
        var box = boxGo.AddComponent<HideableBar>();
        box.showParameters = new HideableBar.RectTransformValues { anchorPosition = new Vector2(-20f, 10f), size = new Vector2(160f, 64f) };
        box.hideParameters = new HideableBar.RectTransformValues { anchorPosition = new Vector2(180f, 10f), size = new Vector2(160f, 64f) };
        var attach = Worded(HudButton(boxGo.Transform, "Attach", "", new Vector2(0.5f, 0.5f), new Vector2(160f, 64f), Vector2.Zero, 20f,
            new Color(0.98f, 0.63f, 0.1f, 0.9f)), "Hud.Toque.Engatar");
        var button = boxGo.AddComponent<VehicleHUD_MobileTrailerButton>();
        button.hideableBox = box;
        button.attach = attach;
        return button;
    }

    /// <summary>Gives a button's label the text of <paramref name="key"/>, following the language.</summary>
    private static T Worded<T>(T button, string key) where T : Button
    {
        // Takes the first Text found under the button, which is the label made by Face. It must
        // therefore run on a button that already has its label, and before other texts are added;
        // a button without one would throw here.
        button.GetComponentInChildren<Text>()!.GameObject.AddComponent<LocalizedText>().Key = key;
        return button;
    }

    private static TouchInputButton Touch(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, float fontSize,
        Color? face = null) =>
        Face<TouchInputButton>(parent, name, label, anchor, size, position, fontSize, face ?? TouchFace);

    /// <summary>
    /// The default face is a faint white, suited to buttons lying on a darker panel such as the
    /// cruise bar; buttons that stand alone, like the mirror switch, pass a face of their own.
    /// </summary>
    private static aButton HudButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, float fontSize,
        Color? face = null) =>
        Face<aButton>(parent, name, label, anchor, size, position, fontSize, face ?? new Color(1f, 1f, 1f, 0.14f));

    /// <summary>
    /// Puts the button component on the panel's own object, so the face receives the presses and is
    /// the graphic the button acts on. The label comes from UiFactory.Label, which turns its
    /// raycasts off, so it does not block the face beneath it. T decides which kind of button is
    /// made while the look stays the same.
    /// </summary>
    private static T Face<T>(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, Color face)
        where T : Button, new()
    {
        var image = UiFactory.Panel(parent, name, face, 12f);
        UiFactory.RectOf(image).Place(anchor, size, position);
        var button = image.GameObject.AddComponent<T>();
        button.TargetGraphic = image;
        var text = UiFactory.Label(image.Transform, "Label", label, fontSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch();
        return button;
    }
}
