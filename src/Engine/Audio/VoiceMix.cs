namespace Engine.Audio;

/// <summary>What the device is told for one voice each frame.</summary>
/// <param name="Volume">Gain 0..1: source, one-shot, distance, mixer groups and master volume multiplied.</param>
/// <param name="Pan">-1 fully left, 0 centred, 1 fully right.</param>
/// <param name="Pitch">Playback speed: the source's pitch times the doppler ratio, 0.01..3.</param>
public readonly record struct VoiceMix(float Volume, float Pan, float Pitch);
