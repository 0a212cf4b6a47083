namespace Game.Garage;

/// <summary>
/// Rim and tyre of one wheel set, as indexes into the vehicle's wheel definition; <see cref="capaIndex"/> 0 is no
/// nut cover and k the k-th cover of the list.
/// </summary>
public sealed class WheelData
{
    public int wheelIndex;
    public int tireIndex;
    public int capaIndex;
}
