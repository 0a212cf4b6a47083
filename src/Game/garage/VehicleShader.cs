using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// The properties of the vehicle materials that the customization modules set. Every colour is kept under its
/// property name; the ones the vehicle's surface shows are also its drawn colour: "_Color", "_BaseColor" and
/// "_Paint" replace it, and "_Tint" blends the template's own colour towards the tint by the tint's alpha.
/// </summary>
public static class VehicleShader
{
    public const string Metallic = "_Metallic";
    public const string Smoothness = "_Smoothness";
    public const string HideSkin = "_HideSkin";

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
