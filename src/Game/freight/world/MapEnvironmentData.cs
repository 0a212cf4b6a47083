namespace Game.Freight;

/// <summary>The map's light and air: sky, fog and ambient colours ("#RRGGBB") and the sun's colour and direction.</summary>
public sealed class MapEnvironmentData
{
    public string sky = "#a7c8e8";
    public string fog = "#c8d6e2";

    /// <summary>Distance fog; 0 turns it off.</summary>
    public float fogDensity = 0.0003f;

    public string ambient = "#626a78";
    public string sun = "#fff0d8";
    public float sunIntensity = 0.95f;

    /// <summary>Degrees below the horizon the sunlight points down.</summary>
    public float sunPitch = 50f;

    /// <summary>Compass heading in degrees the sunlight travels towards.</summary>
    public float sunYaw = -40f;
}
