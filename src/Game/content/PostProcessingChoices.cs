using Engine.Objects;
using Engine.Rendering.PostProcessing;
using Game.Freight;

namespace Game.Content;

/// <summary>
/// The post-processing choices of the graphics screen, in the order of their index, and the world's volumes that
/// carry them: the engine's own soft highlight curve, a neutral filmic curve, and the contrasted ACES film look.
/// Each volume has a colour adjustment that takes the player's exposure.
/// </summary>
public static class PostProcessingChoices
{
    /// <summary>Each choice's text key (under "Configuracoes.PosProcessamento.") and its tone mapping (null: the engine's own curve).</summary>
    public static readonly IReadOnlyList<(string key, TonemappingMode? tonemapping)> All =
    [
        ("Padrao", null),
        ("Neutro", TonemappingMode.Neutral),
        ("Cinema", TonemappingMode.ACES),
    ];

    public const string LabelKey = "Configuracoes.PosProcessamento";

    public static string TextKey(int index) => $"{LabelKey}.{All[index].key}";

    /// <summary>
    /// The scene's <see cref="WorldGraphicsSettings"/> (under <paramref name="parent"/>, or at the scene's top) with one
    /// volume per choice under it, all off until it applies the settings.
    /// </summary>
    public static WorldGraphicsSettings Build(Transform? parent)
    {
        var go = new GameObject(nameof(WorldGraphicsSettings));
        if (parent is not null) go.Transform.SetParent(parent, false);
        var volumes = new Volume?[All.Count];
        for (int i = 0; i < All.Count; i++)
        {
            var (key, tonemapping) = All[i];
            var child = new GameObject($"Post-processing {key}");
            child.SetActive(false);
            child.Transform.SetParent(go.Transform, false);
            var profile = new VolumeProfile(key);
            profile.Add<ColorAdjustments>();
            if (tonemapping is { } mode) profile.Add<Tonemapping>().Mode = mode;
            var volume = child.AddComponent<Volume>();
            volume.Profile = profile;
            volumes[i] = volume;
        }
        var settings = go.AddComponent<WorldGraphicsSettings>();
        settings.postProcessings = volumes;
        return settings;
    }
}
