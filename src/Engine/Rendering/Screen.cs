using Engine.Loop;

namespace Engine.Rendering;

/// <summary>Size of the window's drawing area in pixels (the default 1280x720 when headless).</summary>
public static class Screen
{
    public static int Width => EngineWorld.Require().ScreenWidth;
    public static int Height => EngineWorld.Require().ScreenHeight;
}
