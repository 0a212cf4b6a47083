namespace Game.Garage;

/// <summary>Which colour of a vehicle material a paint module sets; the member's name is the property's name.</summary>
public enum MateriaColorProperty
{
    _Color = 0,
    _BaseColor = 1,
    _ColorPrim = 2,
    _ColorSec = 3,
    _Tint = 4,
    _Paint = 5,
    _SkinColor = 6,
}
