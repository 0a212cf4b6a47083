using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Game.Core;

namespace Game.Content;

/// <summary>The game's audio data: the main mixer (groups "Master", "SFX", "Music", "UI") and the interface sounds.</summary>
public static class GameAudio
{
    public const string MixerResource = "audio/MainMixer";
    public const string InterfaceGroup = "UI";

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
}
