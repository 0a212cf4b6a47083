using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Audio;

/// <summary>
/// Where the world is heard from: put one on the camera in use or on the vehicle. The most recently enabled
/// listener that is active and enabled hears; with none the main camera does. Spatial sources are panned by their
/// direction in this object's frame (its right is the right ear), faded by distance and pitched by the closing
/// speed of source and listener. The static members are the running world's global audio switches.
/// </summary>
public sealed class AudioListener : Component
{
    private static AudioGlobals S => EngineWorld.Require().Audio;

    /// <summary>While true every source is silent and keeps its place; sources marked to ignore it still play.</summary>
    public static bool Pause
    {
        get => S.Pause;
        set => S.Pause = value;
    }

    /// <summary>Factor on every voice of the world, 0..1.</summary>
    public static float Volume
    {
        get => S.Volume;
        set => S.Volume = value;
    }

    /// <summary>The listener component that hears now, or null when the main camera (or nothing) hears.</summary>
    public static AudioListener? Active => EngineWorld.Require().AudioSystem.ActiveListener;

    /// <summary>Where the world is heard from this frame: the active listener, else the main camera; null with neither.</summary>
    public static Vector3? HearingPosition => EngineWorld.Require().AudioSystem.ListenerPosition;

    /// <summary>
    /// Tells the audio that the whole world (listener and sources alike) was moved by <paramref name="offset"/>
    /// this frame, as a floating origin does, so the move is not heard as a speed (no doppler jump).
    /// </summary>
    public static void ShiftOrigin(Vector3 offset) => EngineWorld.Require().AudioSystem.ShiftOrigin(offset);

    protected internal override void OnEnable() => GameObject.world.AudioSystem.AddListener(this);

    protected internal override void OnDisable() => GameObject.world.AudioSystem.RemoveListener(this);

    protected internal override void OnDestroy() => GameObject.world.AudioSystem.RemoveListener(this);
}
