using Engine.Assets;
using Engine.Audio;

namespace Game.Menus;

/// <summary>
/// One mixer group whose volume the settings drive, with the name of the group's exposed volume parameter in
/// decibels. <see cref="currentVolume"/> keeps the last linear volume given, even when the group or the
/// parameter name is missing and nothing reaches the mixer.
/// </summary>
public sealed class AudioMixerSettingsAsset : DataAsset
{
    public AudioMixerGroup? audioMixerGroup;
    public string volumeParameterName = "";
    public float currentVolume = 1f;

    public void UpdateVolume(float volumeLevel)
    {
        currentVolume = volumeLevel;
        if (audioMixerGroup is null || string.IsNullOrEmpty(volumeParameterName)) return;
        audioMixerGroup.Mixer.SetFloat(volumeParameterName, SettingsApplier.ToMixerLevel(volumeLevel));
    }
}
