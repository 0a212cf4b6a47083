using Engine.Loop;

namespace Engine.Audio;

/// <summary>The running world's global audio switches.</summary>
public static class AudioListener
{
    private static AudioGlobals S => EngineWorld.Require().Audio;

    public static bool Pause
    {
        get => S.Pause;
        set => S.Pause = value;
    }

    public static float Volume
    {
        get => S.Volume;
        set => S.Volume = value;
    }
}
