/*
 * Checks a settings record field by field and overwrites, in place, whatever breaks the limits in
 * SettingsRanges. Sanitize drives the pass: float fields go through Range, traffic density then
 * also through WholeNumber, and the level, type, steering and language fields are tested inline.
 * Every step adds its Describe line to one shared list, which goes back to the caller; nothing is
 * logged or saved here.
 */
using System.Globalization;
using Engine.Rendering;
using static Game.Menus.SettingsRanges;

namespace Game.Menus;

/// <summary>
/// Brings a loaded settings record into the ranges the screens allow: a number outside its range takes the
/// nearest end, a number that is not finite takes the default, an unknown steering mode or quality level takes
/// the default or the nearest level, and traffic density is a whole number. Each correction is described.
/// </summary>
public static class SettingsSanitizer
{
    /// <summary>Corrects <paramref name="settings"/> in place; one line per corrected field, empty when it was fine.</summary>
    public static IReadOnlyList<string> Sanitize(GameSettings settings)
    {
        // A freshly built record supplies the fallbacks, so a changed default in GameSettings is
        // picked up here without an edit.
        var defaults = new GameSettings();
        var corrections = new List<string>();
        Range(ref settings.resolutionScale, ResolutionMin, ResolutionMax, defaults.resolutionScale, nameof(GameSettings.resolutionScale), corrections);
        Range(ref settings.renderDistance, RenderDistanceMin, RenderDistanceMax, defaults.renderDistance, nameof(GameSettings.renderDistance), corrections);
        Range(ref settings.mirrorSmoothLevel, MirrorSmoothMin, MirrorSmoothMax, defaults.mirrorSmoothLevel, nameof(GameSettings.mirrorSmoothLevel), corrections);
        Range(ref settings.exposureValue, ExposureMin, ExposureMax, defaults.exposureValue, nameof(GameSettings.exposureValue), corrections);
        Range(ref settings.masterVolume, VolumeMin, VolumeMax, defaults.masterVolume, nameof(GameSettings.masterVolume), corrections);
        Range(ref settings.sfxVolume, VolumeMin, VolumeMax, defaults.sfxVolume, nameof(GameSettings.sfxVolume), corrections);
        Range(ref settings.musicVolume, VolumeMin, VolumeMax, defaults.musicVolume, nameof(GameSettings.musicVolume), corrections);
        Range(ref settings.cameraSensitivity, CameraSensitivityMin, CameraSensitivityMax, defaults.cameraSensitivity, nameof(GameSettings.cameraSensitivity), corrections);
        Range(ref settings.steeringSensi, SteeringSensitivityMin, SteeringSensitivityMax, defaults.steeringSensi, nameof(GameSettings.steeringSensi), corrections);
        Range(ref settings.mobileSteeringWheelAngle, WheelAngleMin, WheelAngleMax, defaults.mobileSteeringWheelAngle, nameof(GameSettings.mobileSteeringWheelAngle), corrections);
        Range(ref settings.mobileSteeringWheelSpeedReturn, WheelReturnMin, WheelReturnMax, defaults.mobileSteeringWheelSpeedReturn, nameof(GameSettings.mobileSteeringWheelSpeedReturn), corrections);
        Range(ref settings.mobileGyroSensi, GyroSensitivityMin, GyroSensitivityMax, defaults.mobileGyroSensi, nameof(GameSettings.mobileGyroSensi), corrections);
        // The offset has no range of its own: with the whole float span as limits, just NaN and
        // the infinities are replaced.
        Range(ref settings.mobileGyroOffset, float.MinValue, float.MaxValue, defaults.mobileGyroOffset, nameof(GameSettings.mobileGyroOffset), corrections);
        Range(ref settings.trafficDensity, TrafficMin, TrafficMax, defaults.trafficDensity, nameof(GameSettings.trafficDensity), corrections);
        // Runs after Range, so the value is finite and within 0 to 10 here. Both ends are whole
        // numbers, so rounding cannot push it out again.
        WholeNumber(ref settings.trafficDensity, nameof(GameSettings.trafficDensity), corrections);

        // Levels are indices into the quality names, so the highest valid one is the count less
        // one. The clamp below needs at least one name.
        int lastLevel = QualitySettings.Names.Count - 1;
        if (settings.qualityLevel < 0 || settings.qualityLevel > lastLevel)
        {
            // With four levels, a stored 7 becomes 3 and a stored -2 becomes 0.
            int level = Math.Clamp(settings.qualityLevel, 0, lastLevel);
            corrections.Add(Describe(nameof(GameSettings.qualityLevel), settings.qualityLevel, level));
            settings.qualityLevel = level;
        }
        // A negative type takes the default rather than the nearest end; no upper limit is applied
        // here.
        if (settings.postProcessingType < 0)
        {
            corrections.Add(Describe(nameof(GameSettings.postProcessingType), settings.postProcessingType, defaults.postProcessingType));
            settings.postProcessingType = defaults.postProcessingType;
        }
        // A number read from storage can be cast to the enum without naming a member. The cast to
        // int below reports that number.
        if (!Enum.IsDefined(settings.mobileSteering))
        {
            corrections.Add(Describe(nameof(GameSettings.mobileSteering), (int)settings.mobileSteering, defaults.mobileSteering));
            settings.mobileSteering = defaults.mobileSteering;
        }
        if (string.IsNullOrEmpty(settings.language))
        {
            corrections.Add(Describe(nameof(GameSettings.language), "(none)", defaults.language));
            settings.language = defaults.language;
        }
        return corrections;
    }

    /// <summary>
    /// Clamps a finite value and replaces NaN or an infinity with the fallback, because Math.Clamp
    /// would let NaN through. A volume of 1.4 becomes 1, while NaN becomes the default. An
    /// unchanged value returns early and adds no line; otherwise the line is built before the
    /// stored value is overwritten.
    /// </summary>
    private static void Range(ref float value, float min, float max, float fallback, string field, List<string> corrections)
    {
        float corrected = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        if (corrected.Equals(value)) return;
        corrections.Add(Describe(field, value, corrected));
        value = corrected;
    }

    private static void WholeNumber(ref float value, string field, List<string> corrections)
    {
        // MathF.Round takes a half to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        float rounded = MathF.Round(value);
        if (rounded == value) return;
        corrections.Add(Describe(field, value, rounded));
        value = rounded;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the player's locale.
    /// </summary>
    private static string Describe(string field, object stored, object used) =>
        string.Format(CultureInfo.InvariantCulture, "Stored setting '{0}' was {1}; {2} is used", field, stored, used);
}
