using System.Globalization;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The settings screens' label texts: each a text-table key whose text is a format ("Volume Geral: {0}%"),
/// filled in the invariant culture. Percentages are value × 100 as a whole number, halves going to the even one.
/// </summary>
public static class SettingsLabels
{
    public const string MasterVolume = "Configuracoes.VolumeGeral";
    public const string SfxVolume = "Configuracoes.VolumeEfeitos";
    public const string MusicVolume = "Configuracoes.VolumeMusica";
    public const string Resolution = "Configuracoes.Resolucao";
    public const string RenderDistance = "Configuracoes.DistanciaRenderizacao";
    public const string MirrorSmoothness = "Configuracoes.SuavidadeEspelho";
    public const string TrafficDensity = "Configuracoes.DensidadeTrafego";
    public const string ShortMaster = "Configuracoes.Geral";
    public const string ShortSfx = "Configuracoes.Efeitos";
    public const string ShortMusic = "Configuracoes.Musica";
    public const string ShortRenderDistance = "Configuracoes.Distancia";
    public const string CameraSensitivity = "Configuracoes.SensibilidadeCamera";
    public const string WheelAngle = "Configuracoes.AnguloVolante";
    public const string SteeringSensitivity = "Configuracoes.SensibilidadeDirecao";
    public const string WheelReturnSpeed = "Configuracoes.VelocidadeRetorno";
    public const string GyroSensitivity = "Configuracoes.SensibilidadeGiroscopio";

    /// <summary>value × 100 rounded to a whole number, a half going to the even neighbour (0.125 → 12).</summary>
    public static int Percent(float value) => (int)MathF.Round(value * 100f, MidpointRounding.ToEven);

    /// <summary>The number as it prints by default, in the invariant culture ("0.35", "5").</summary>
    public static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the key's text filled with <paramref name="args"/> into <paramref name="label"/>, when both are there.</summary>
    public static void Write(Text? label, string key, params object[] args)
    {
        if (label is not null) label.Content = Localization.GetText(key, args);
    }

    public static void WritePercent(Text? label, string key, Slider? slider)
    {
        if (slider is not null) Write(label, key, Percent(slider.Value));
    }
}
