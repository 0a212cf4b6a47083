using Engine.Audio;
using Engine.Logging;

namespace Game.Core;

/// <summary>
/// Start-up hook and service that plays interface sounds through one plain-stereo source on the interface's
/// mixer group: a record given directly (the buttons' clicks) or one found by id in the sound config. The source
/// keeps playing through the global audio pause, so buttons in a pause menu are heard when they are pressed.
/// </summary>
public sealed class UIAudioManager : GameInitialize
{
    internal UISoundConfig? _soundConfig;
    internal AudioMixerGroup? _uiMixerGroup;
    internal AudioSource? _audioSource;

    /// <summary>The running manager, set when the registry accepts it.</summary>
    public static UIAudioManager? Instance { get; private set; }

    public UISoundConfig? soundConfig => _soundConfig;

    public override void OnInitGame()
    {
        if (!ServiceLocator.Register(this)) return;
        Instance = this;
        _audioSource = GameObject.AddComponent<AudioSource>();
        _audioSource.OutputAudioMixerGroup = _uiMixerGroup;
        _audioSource.PlayOnAwake = false;
        _audioSource.SpatialBlend = 0f;
        _audioSource.IgnoreListenerPause = true;
    }

    public void PlaySound(string soundId)
    {
        if (_soundConfig is null)
        {
            Debug.LogError("Sound config not assigned!");
            return;
        }
        var sound = _soundConfig.GetClip(soundId);
        if (sound is null)
        {
            Debug.LogError("Sound with ID " + soundId + " not found!");
            return;
        }
        PlaySound(sound);
    }

    public void PlaySound(UISoundConfig.UISound? sound)
    {
        if (_soundConfig is null)
        {
            Debug.LogError("Sound config not assigned!");
            return;
        }
        if (sound is null)
        {
            Debug.LogError("#UI Audio Manager# Trying UI Play sound is Null");
            return;
        }
        if (_audioSource is null) return;
        _audioSource.Pitch = sound.pitch;
        _audioSource.PlayOneShot(sound.clip, sound.volume);
    }

    internal static void ResetForTests() => Instance = null;
}
