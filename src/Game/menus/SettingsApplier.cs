using Engine.App;
using Engine.Audio;
using Engine.Rendering;

namespace Game.Menus;

/// <summary>
/// Puts settings into the engine: the graphics (quality level, render scale and, on a phone, the frame-rate cap)
/// and the volumes of a mixer's "MasterVolume", "SFXVolume" and "MusicVolume" parameters.
/// </summary>
public static class SettingsApplier
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const string SfxVolumeParameter = "SFXVolume";
    public const string MusicVolumeParameter = "MusicVolume";

    /// <summary>The level a mixer gets for a linear volume of 0 or below.</summary>
    public const float SilentLevel = -80f;

    public const int BatterySavingFrameRate = 30;
    public const int MobileFrameRate = 90;

    /// <summary>The mixer level in decibels of a linear volume: 20 × log10(v), and -80 dB for 0 or below.</summary>
    public static float ToMixerLevel(float volume) => volume > 0f ? 20f * MathF.Log10(volume) : SilentLevel;

    /// <summary>Quality level, then render scale, then (only on a phone) the frame rate: 30 with battery saving, else 90.</summary>
    public static void ApplyGraphicsSettings(GameSettings settings)
    {
        QualitySettings.SetQualityLevel(settings.qualityLevel);
        QualitySettings.RenderScale = settings.resolutionScale;
        if (Application.IsMobilePlatform)
            Application.TargetFrameRate = settings.batteryEconomy ? BatterySavingFrameRate : MobileFrameRate;
    }

    /// <summary>Sets the three volume parameters of <paramref name="mixer"/>, in this order; nothing without a mixer.</summary>
    public static void ApplyAudioSettings(GameSettings settings, AudioMixer? mixer)
    {
        if (mixer is null) return;
        mixer.SetFloat(MasterVolumeParameter, ToMixerLevel(settings.masterVolume));
        mixer.SetFloat(SfxVolumeParameter, ToMixerLevel(settings.sfxVolume));
        mixer.SetFloat(MusicVolumeParameter, ToMixerLevel(settings.musicVolume));
    }
}
