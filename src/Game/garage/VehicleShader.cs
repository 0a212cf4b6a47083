using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// The properties of the vehicle materials that the customization modules set. Every colour is kept under its
/// property name; the ones the vehicle's surface shows are also its drawn colour: "_Color", "_BaseColor" and
/// "_Paint" replace it, and "_Tint" blends the template's own colour towards the tint by the tint's alpha. A skin
/// image, under any of the skin texture names, is the drawn texture unless "_HideSkin" is 1.
/// </summary>
public static class VehicleShader
{
    public const string Metallic = "_Metallic";
    public const string Smoothness = "_Smoothness";
    public const string HideSkin = "_HideSkin";

    private static readonly string[] SkinTextures = Enum.GetNames<SkinModule.MaterialTextureProperty>();

    /// <summary>Keeps the skin image under <paramref name="property"/> and draws it unless skins are hidden on this copy.</summary>
    public static void SetSkin(Material copy, string property, Texture? texture)
    {
        copy.SetTexture(property, texture);
        ShowSkin(copy);
    }

    /// <summary>Sets the hide flag and draws or drops the copy's skin accordingly.</summary>
    public static void SetHideSkin(Material copy, bool hide)
    {
        copy.SetFloat(HideSkin, hide ? 1f : 0f);
        ShowSkin(copy);
    }

    private static void ShowSkin(Material copy)
    {
        Texture? skin = null;
        if (copy.GetFloat(HideSkin) < 0.5f)
            foreach (var name in SkinTextures)
                if (copy.GetTexture(name) is { } t)
                {
                    skin = t;
                    break;
                }
        copy.MainTexture = skin;
    }

    public static void SetColor(Material copy, Material? original, string property, Color value)
    {
        copy.SetColor(property, value);
        switch (property)
        {
            case nameof(MateriaColorProperty._Color) or nameof(MateriaColorProperty._BaseColor) or nameof(MateriaColorProperty._Paint):
                copy.Color = value;
                break;
            case nameof(MateriaColorProperty._Tint):
                var own = original?.Color ?? copy.Color;
                copy.Color = Color.Lerp(own, value.WithAlpha(own.A), value.A);
                break;
        }
    }
}
