using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Kits.EngineSound;

namespace Game.Vehicles.Sounds;

/// <summary>
/// Source set-up shared by the layered engine sounds: a looping, fully spatial source per clip on the sound's own
/// object. No source in a batch run or on the dedicated server; a missing clip or curve is warned about once per
/// component and leaves its layer silent.
/// </summary>
internal static class LayeredSoundSources
{
    public static bool MakesSources => !Application.IsBatchMode && !Application.IsDedicatedServer;

    /// <summary>The source, made when missing; with a clip it is set up (loop, 3D, volume 0) and played.</summary>
    public static AudioSource? SetUp(Component owner, AudioSource? source, AudioClip? clip, string layer, ref bool warned)
    {
        if (!MakesSources) return null;
        if (source is null || source.Destroyed) source = owner.GameObject.AddComponent<AudioSource>();
        if (clip is null)
        {
            if (!warned) Debug.LogWarning($"{owner.GetType().Name} on '{owner.Name}' has no {layer} clip; that layer stays silent");
            warned = true;
            return source;
        }
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Volume = 0f;
        source.Play();
        return source;
    }

    /// <summary>Pitch and volume of a layer that has a source and a clip; nothing for the others.</summary>
    public static void Drive(AudioSource? source, float pitch, float volume)
    {
        if (source is not { Clip: not null, Destroyed: false }) return;
        source.Pitch = pitch;
        source.Volume = volume;
    }

    /// <summary>True when every curve a layer reads is there; else the layer is silenced, with one warning per component.</summary>
    public static bool HasCurves(Component owner, AudioSource? source, string layer, ref bool warned, params Curve?[] curves)
    {
        if (Array.IndexOf(curves, null) < 0) return true;
        if (!warned) Debug.LogWarning($"{owner.GetType().Name} on '{owner.Name}' has a {layer} curve missing; that layer stays silent");
        warned = true;
        if (source is { Destroyed: false }) source.Volume = 0f;
        return false;
    }
}
