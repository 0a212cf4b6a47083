using Engine.App;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The controls screen: steering mode, manual gears and the sensitivities. A mode button or the gears toggle
/// writes and saves at once; the sliders only move their labels until the screen closes, which writes and saves
/// everything. Each slider's row (its parent object) shows only for the steering modes it applies to. On the
/// desktop the keyboard map is listed beside them.
/// </summary>
public sealed class ControlsSettingsPanel : ScreenView
{
    public Button? steeringWheelButton;
    public Button? buttonsButton;
    public Button? gyroscopeButton;
    public Toggle? manualTransmissionToggle;
    public Slider? cameraSensitivitySlider;
    public Text? cameraSensitivityText;
    public Slider? mobileSteeringAngleSlider;
    public Text? mobileSteeringAngleText;
    public Slider? mobileSteeringSpeedReturnSlider;
    public Text? mobileSteeringSpeedReturnText;
    public Slider? steeringSensitivitySlider;
    public Text? steeringSensitivityText;
    public Slider? mobileGyroSensitivitySlider;
    public Text? mobileGyroSensitivityText;

    /// <summary>Held for the scene; no rule of this screen binds it.</summary>
    public Button? calibrateMobileGyro;

    public Button? closeButton;

    /// <summary>The desktop keyboard map; hidden on a phone.</summary>
    public KeyMapList? keyboardMap;

    public bool isInitialized;

    /// <summary>The steering mode chosen on the screen.</summary>
    public MobileSteeringType currentControlType;

    private static GameSettings? Settings => SettingsManager.CurrentSettings;

    public override void Show(object? data = null)
    {
        base.Show(data);
        SetupUI();
        LoadCurrentSettings();
        if (keyboardMap?.Transform.Parent is { } card) card.GameObject.SetActive(!Application.IsMobilePlatform);
    }

    /// <summary>Writes and saves what the screen shows, then hides; a screen that is already hidden writes nothing.</summary>
    public override void Hide()
    {
        if (IsVisible) SaveControls();
        base.Hide();
    }

    public void SetupUI()
    {
        if (isInitialized) return;
        Range(cameraSensitivitySlider, SettingsRanges.CameraSensitivityMin, SettingsRanges.CameraSensitivityMax);
        Range(mobileSteeringAngleSlider, SettingsRanges.WheelAngleMin, SettingsRanges.WheelAngleMax);
        Range(mobileSteeringSpeedReturnSlider, SettingsRanges.WheelReturnMin, SettingsRanges.WheelReturnMax);
        Range(mobileGyroSensitivitySlider, SettingsRanges.GyroSensitivityMin, SettingsRanges.GyroSensitivityMax);
        Range(steeringSensitivitySlider, SettingsRanges.SteeringSensitivityMin, SettingsRanges.SteeringSensitivityMax);
        steeringWheelButton?.OnClick.AddListener(() => SetControlType(MobileSteeringType.SteeringWheel));
        buttonsButton?.OnClick.AddListener(() => SetControlType(MobileSteeringType.Buttons));
        gyroscopeButton?.OnClick.AddListener(() => SetControlType(MobileSteeringType.Gyroscope));
        manualTransmissionToggle?.OnValueChanged.AddListener(_ => SaveControls());
        closeButton?.OnClick.AddListener(Hide);
        isInitialized = true;
    }

    public void LoadCurrentSettings()
    {
        if (Settings is not { } settings) return;
        currentControlType = settings.mobileSteering;
        manualTransmissionToggle?.SetIsOnWithoutNotify(settings.manualTransmission);
        cameraSensitivitySlider?.SetValueWithoutNotify(settings.cameraSensitivity);
        mobileSteeringAngleSlider?.SetValueWithoutNotify(settings.mobileSteeringWheelAngle);
        mobileSteeringSpeedReturnSlider?.SetValueWithoutNotify(settings.mobileSteeringWheelSpeedReturn);
        mobileGyroSensitivitySlider?.SetValueWithoutNotify(settings.mobileGyroSensi);
        steeringSensitivitySlider?.SetValueWithoutNotify(settings.steeringSensi);
        UpdateUI();
    }

    /// <summary>What a mode button does: chooses the mode, writes and saves, and refreshes the screen.</summary>
    public void SetControlType(MobileSteeringType controlType)
    {
        currentControlType = controlType;
        SaveControls();
        UpdateUI();
    }

    /// <summary>Writes the mode, the gears and the five sensitivities, then saves and applies; only once set up.</summary>
    public void SaveControls()
    {
        if (!isInitialized || Settings is not { } settings) return;
        settings.mobileSteering = currentControlType;
        if (manualTransmissionToggle is not null) settings.manualTransmission = manualTransmissionToggle.IsOn;
        if (cameraSensitivitySlider is not null) settings.cameraSensitivity = cameraSensitivitySlider.Value;
        if (mobileSteeringAngleSlider is not null) settings.mobileSteeringWheelAngle = mobileSteeringAngleSlider.Value;
        if (mobileSteeringSpeedReturnSlider is not null) settings.mobileSteeringWheelSpeedReturn = mobileSteeringSpeedReturnSlider.Value;
        if (mobileGyroSensitivitySlider is not null) settings.mobileGyroSensi = mobileGyroSensitivitySlider.Value;
        if (steeringSensitivitySlider is not null) settings.steeringSensi = steeringSensitivitySlider.Value;
        SettingsManager.Live?.UpdateSettings();
    }

    /// <summary>The mode buttons (all usable but the current mode's), the labels, then the rows the mode uses.</summary>
    public void UpdateUI()
    {
        SetUsable(steeringWheelButton, currentControlType != MobileSteeringType.SteeringWheel);
        SetUsable(buttonsButton, currentControlType != MobileSteeringType.Buttons);
        SetUsable(gyroscopeButton, currentControlType != MobileSteeringType.Gyroscope);
        UpdateLabels();
        ShowRow(cameraSensitivitySlider, true);
        ShowRow(mobileSteeringAngleSlider, currentControlType == MobileSteeringType.SteeringWheel);
        ShowRow(mobileSteeringSpeedReturnSlider, currentControlType is MobileSteeringType.SteeringWheel or MobileSteeringType.Buttons);
        ShowRow(steeringSensitivitySlider, currentControlType == MobileSteeringType.Buttons);
        ShowRow(mobileGyroSensitivitySlider, currentControlType == MobileSteeringType.Gyroscope);
    }

    private void UpdateLabels()
    {
        Label(cameraSensitivityText, SettingsLabels.CameraSensitivity, cameraSensitivitySlider);
        Label(mobileSteeringAngleText, SettingsLabels.WheelAngle, mobileSteeringAngleSlider);
        Label(steeringSensitivityText, SettingsLabels.SteeringSensitivity, steeringSensitivitySlider);
        Label(mobileSteeringSpeedReturnText, SettingsLabels.WheelReturnSpeed, mobileSteeringSpeedReturnSlider);
        Label(mobileGyroSensitivityText, SettingsLabels.GyroSensitivity, mobileGyroSensitivitySlider);
    }

    private void Range(Slider? slider, float min, float max)
    {
        if (slider is null) return;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.OnValueChanged.AddListener(_ => UpdateLabels());
    }

    private static void Label(Text? text, string key, Slider? slider)
    {
        if (slider is not null) SettingsLabels.Write(text, key, slider.Value);
    }

    private static void SetUsable(Button? button, bool usable)
    {
        if (button is not null) button.Interactable = usable;
    }

    private static void ShowRow(Slider? slider, bool shown)
    {
        if (slider?.Transform.Parent is { } row) row.GameObject.SetActive(shown);
    }
}
