namespace Engine.Rendering;

/// <summary>
/// The properties the engine's skybox reads from a skybox material: a vertical gradient (top, horizon, ground)
/// scaled by a tint and an exposure, and a disc around the direction of the sun light. A material without the
/// gradient colours draws its main colour everywhere; a missing tint is white, a missing exposure 1, a missing
/// disc size no disc.
/// </summary>
public static class SkyboxProperties
{
    /// <summary>Colour multiplied over the whole sky.</summary>
    public const string Tint = "_Tint";

    /// <summary>Brightness of the whole sky.</summary>
    public const string Exposure = "_Exposure";

    /// <summary>Colour straight up.</summary>
    public const string TopColor = "_TopColor";

    /// <summary>Colour at the horizon.</summary>
    public const string HorizonColor = "_HorizonColor";

    /// <summary>Colour below the horizon.</summary>
    public const string GroundColor = "_GroundColor";

    /// <summary>Colour of the sun disc (not tinted or exposed).</summary>
    public const string SunColor = "_SunColor";

    /// <summary>Angular diameter of the sun disc in degrees; 0 draws none.</summary>
    public const string SunSize = "_SunSize";

    /// <summary>The gradient of <paramref name="skybox"/> with its tint and exposure applied.</summary>
    public static AmbientColors Gradient(Material skybox)
    {
        var tint = skybox.HasProperty(Tint) ? skybox.GetColor(Tint) : Color.White;
        float exposure = skybox.HasProperty(Exposure) ? skybox.GetFloat(Exposure) : 1f;
        var horizon = skybox.HasProperty(HorizonColor) ? skybox.GetColor(HorizonColor) : skybox.Color;
        var top = skybox.HasProperty(TopColor) ? skybox.GetColor(TopColor) : horizon;
        var ground = skybox.HasProperty(GroundColor) ? skybox.GetColor(GroundColor) : horizon;
        return new AmbientColors(top * tint, horizon * tint, ground * tint) * exposure;
    }
}
