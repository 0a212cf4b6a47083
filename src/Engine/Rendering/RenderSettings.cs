using Engine.Loop;

namespace Engine.Rendering;

/// <summary>The running world's render settings (skybox, sun, ambient light, fog, reflection, rain); see <see cref="RenderRegistry"/>.</summary>
public static class RenderSettings
{
    private static RenderRegistry R => EngineWorld.Require().Rendering;

    public static Material? Skybox
    {
        get => R.Skybox;
        set => R.Skybox = value;
    }

    public static Light? Sun
    {
        get => R.Sun;
        set => R.Sun = value;
    }

    public static AmbientMode AmbientMode
    {
        get => R.AmbientMode;
        set => R.AmbientMode = value;
    }

    public static Color AmbientLight
    {
        get => R.AmbientLight;
        set => R.AmbientLight = value;
    }

    public static Color AmbientSkyColor
    {
        get => R.AmbientSkyColor;
        set => R.AmbientSkyColor = value;
    }

    public static Color AmbientEquatorColor
    {
        get => R.AmbientEquatorColor;
        set => R.AmbientEquatorColor = value;
    }

    public static Color AmbientGroundColor
    {
        get => R.AmbientGroundColor;
        set => R.AmbientGroundColor = value;
    }

    public static float AmbientIntensity
    {
        get => R.AmbientIntensity;
        set => R.AmbientIntensity = value;
    }

    public static bool Fog
    {
        get => R.Fog;
        set => R.Fog = value;
    }

    public static Color FogColor
    {
        get => R.FogColor;
        set => R.FogColor = value;
    }

    public static float FogDensity
    {
        get => R.FogDensity;
        set => R.FogDensity = value;
    }

    public static Cubemap? CustomReflection
    {
        get => R.CustomReflection;
        set => R.CustomReflection = value;
    }

    /// <summary>Scales the reflections of shiny surfaces (<see cref="RenderRegistry.ReflectionIntensity"/>).</summary>
    public static float ReflectionIntensity
    {
        get => R.ReflectionIntensity;
        set => R.ReflectionIntensity = value;
    }

    public static float Precipitation
    {
        get => R.Precipitation;
        set => R.Precipitation = value;
    }

    /// <summary>How often a still 3D view is drawn anew (<see cref="RenderRegistry.StillViewRate"/>); 0 for every frame.</summary>
    public static float StillViewRate
    {
        get => R.StillViewRate;
        set => R.StillViewRate = value;
    }

    /// <summary>Scales the 3D view's light in the final screen pass (<see cref="RenderRegistry.Exposure"/>).</summary>
    public static float Exposure
    {
        get => R.Exposure;
        set => R.Exposure = value;
    }

    /// <summary>Captures the skybox's ambient light again (<see cref="RenderRegistry.UpdateEnvironment"/>).</summary>
    public static void UpdateEnvironment() => R.UpdateEnvironment();
}
