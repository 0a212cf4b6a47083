using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Game.Core;
using Game.Menus;

namespace Game.Content;

/// <summary>The game's audio data: the main mixer (groups "Master", "SFX", "Music", "UI"), the interface sounds and the volumes the settings drive.</summary>
public static class GameAudio
{
    public const string MixerResource = "audio/MainMixer";
    public const string InterfaceGroup = "UI";
    public const string EffectsGroup = "SFX";
    public const string MusicGroup = "Music";
    public const string InterfaceVolumeParameter = "UIVolume";

    public static AudioMixer? Mixer => Resources.Load<AudioMixer>(MixerResource);

    public static void Register() => Resources.RegisterAsset(MixerResource, () => AudioMixer.Load(MixerResource + ".json"));

    /// <summary>Gives the interface sound hook its sound config and mixer group, as the scene would.</summary>
    internal static void ConfigureInterfaceSounds(UIAudioManager manager)
    {
        manager._soundConfig = Resources.Load<UISoundConfig>(UISoundConfig.ResourceName);
        if (manager._soundConfig is null)
            Debug.LogError($"Interface sounds '{UISoundConfig.ResourceName}.json' are missing from the assets; buttons play no sound");
        manager._uiMixerGroup = Mixer?.FindGroup(InterfaceGroup);
    }

    /// <summary>
    /// Gives the settings the mixer groups they drive, as the scene would: the effects volume sets "SFX" and the
    /// interface's "UI" group, the music volume sets "Music".
    /// </summary>
    internal static void ConfigureSettingsVolumes(SettingsManager manager)
    {
        manager.effectsMixers = new[] { Volume(EffectsGroup, SettingsApplier.SfxVolumeParameter), Volume(InterfaceGroup, InterfaceVolumeParameter) };
        manager.musicMixer = Volume(MusicGroup, SettingsApplier.MusicVolumeParameter);
    }

    private static AudioMixerSettingsAsset? Volume(string group, string parameter) => new()
    {
        Name = group + " volume",
        audioMixerGroup = Mixer?.FindGroup(group),
        volumeParameterName = parameter,
    };
}
